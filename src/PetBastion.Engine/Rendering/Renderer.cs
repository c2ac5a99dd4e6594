namespace PetBastion.Engine;

/// <summary>Base of everything drawn in the 3D scene. Enabled renderers on active objects are listed for the host.</summary>
public abstract class Renderer : Component
{
    private Material material_ = new();

    protected Renderer() => material_.owner = this;

    /// <summary>This renderer's own material (never shared between renderers).</summary>
    public Material material
    {
        get => material_;
        set
        {
            material_ = value ?? new Material();
            material_.owner = this;
        }
    }

    /// <summary>Draw order among transparent and sprite renderers; higher draws later.</summary>
    public int sortingOrder;

    /// <summary>Whether the host draws a soft contact shadow under this renderer.</summary>
    public bool castShadows;

    /// <summary>Where the registry lists this renderer; -1 while it is not listed.</summary>
    internal int registrySlot = -1;

    protected internal override void OnEnable() => RenderRegistry.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Remove(this);
}
