using PetBastion.Game.Controller;
using PetBastion.Game.Data;

namespace PetBastion.Game.Scenes;

/// <summary>The scene objects of the player's controls in the world: the board input with the bin's picture, and the camera fit.</summary>
public static class BoardControls
{
    /// <summary>The board's width kept in view; on a 9:16 screen it gives the camera its authored size.</summary>
    public static readonly float SizeX = GameplayScene.CameraSize * 2f * 9f / 16f - 0.5f;

    /// <summary>The bin's picture floats this high over the bin, facing the camera.</summary>
    public static readonly Vector3 TrashOffset = new(0f, 1.75f, 0f);
    public static readonly Vector2 TrashSize = new(1.35f, 1.35f);

    public static readonly Sprite TrashArt = Sprite.Art("bin", new Vector2(100f, 100f));

    public static PlayerController BuildInput(Transform world)
    {
        var go = new GameObject("PlayerController");
        var input = go.AddComponent<PlayerController>();
        input.groundLayer = 1 << GameLayers.Ground;
        input.characterLayer = 1 << GameLayers.Character;
        input.houseLayer = 1 << GameLayers.House;

        var trash = new GameObject("Trash");
        trash.transform.SetParent(world, false);
        trash.transform.position = GameplayScene.BinPosition + TrashOffset;
        var sprite = trash.AddComponent<SpriteRenderer>();
        sprite.sprite = TrashArt;
        sprite.size = TrashSize;
        sprite.billboard = true;
        sprite.sortingOrder = 10;
        // Unseen until a finger is down.
        sprite.color = new Color(1f, 1f, 1f, 0f);
        input.trash = sprite;
        return input;
    }

    /// <summary>Puts the camera fit on the main camera; the bottom panel is the canvas's.</summary>
    public static CameraController? BuildCamera(Canvas canvas)
    {
        // Found by a search: while the scene is being built its camera is not yet among the enabled ones.
        var cam = EngineObject.FindObjectOfType<Camera>();
        if (cam is null)
        {
            Log.Warning("BoardControls: the scene has no main camera to fit");
            return null;
        }
        var fit = cam.gameObject.AddComponent<CameraController>();
        fit.sizeX = SizeX;
        fit.bottom = GameplayCanvas.BottomOf(canvas);
        fit.rowCells = GameplayScene.Columns;
        fit.rowLift = GameplayScene.CellSpacing * MathF.Sin(GameplayScene.CameraPitch * MathF.PI / 180f);
        return fit;
    }
}
