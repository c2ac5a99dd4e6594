namespace PetBastion.Engine;

/// <summary>
/// A view into the scene. The camera looks along its transform's forward (+z) with +y up; it covers the whole
/// screen (<see cref="Screen.width"/> × <see cref="Screen.height"/> pixels, origin at the lower-left corner).
/// </summary>
/// <remarks>
/// Matrix convention: System.Numerics row vectors, so a point is transformed as <c>p' = p * M</c> and
/// matrices chain left to right (<c>world * view * projection</c>). Camera space is x right, y up, z forward
/// (distance in front of the camera). The projection gives OpenGL clip space: after the divide by w,
/// x and y run from −1 to +1 across the view and z from −1 at the near plane to +1 at the far plane.
/// A column-vector API (GLSL's <c>M * v</c>, raylib's Matrix) wants the transpose; the float layout of these
/// matrices in memory already is that transpose stored column-major.
/// </remarks>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> Enabled = new(4);
    private static Camera? cachedMain;

    internal static void ResetState() => cachedMain = null;

    private float orthographicSize_ = 5f;
    private float fieldOfView_ = 60f;
    private float nearClipPlane_ = 0.3f;
    private float farClipPlane_ = 1000f;

    public bool orthographic;

    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>Draw order among cameras: lower depth draws first.</summary>
    public float depth;

    /// <summary>The first enabled camera on an active object tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            var c = cachedMain;
            if (c is not null && c.enabledState && c.gameObject.CompareTag(MainCameraTag))
                return c;
            cachedMain = null;
            for (int i = 0; i < Enabled.Count; i++)
            {
                if (Enabled[i].gameObject.CompareTag(MainCameraTag))
                {
                    cachedMain = Enabled[i];
                    break;
                }
            }
            return cachedMain;
        }
    }

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float orthographicSize
    {
        get => orthographicSize_;
        set => orthographicSize_ = Sanitize(value, orthographicSize_, 1e-4f, float.MaxValue, nameof(orthographicSize));
    }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView
    {
        get => fieldOfView_;
        set => fieldOfView_ = Sanitize(value, fieldOfView_, 1e-3f, 179f, nameof(fieldOfView));
    }

    public float nearClipPlane
    {
        get => nearClipPlane_;
        set => nearClipPlane_ = Sanitize(value, nearClipPlane_, 1e-5f, float.MaxValue, nameof(nearClipPlane));
    }

    public float farClipPlane
    {
        get => farClipPlane_;
        set => farClipPlane_ = Sanitize(value, farClipPlane_, 1e-5f, float.MaxValue, nameof(farClipPlane));
    }

    public float aspect => (float)Screen.width / Screen.height;

    /// <summary>World to camera space: the inverse of the camera's rotation and position (scale is ignored).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.rotation));
        }
    }

    public Matrix4x4 cameraToWorldMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
        }
    }

    /// <summary>Camera space to OpenGL clip space (see the class remarks).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane_;
            float f = FarPlane;
            float a = aspect;
            var m = new Matrix4x4();
            if (orthographic)
            {
                float h = orthographicSize_;
                m.M11 = 1f / (h * a);
                m.M22 = 1f / h;
                m.M33 = 2f / (f - n);
                m.M43 = -(f + n) / (f - n);
                m.M44 = 1f;
            }
            else
            {
                float s = 1f / MathF.Tan(fieldOfView_ * 0.5f * Mathf.Deg2Rad);
                m.M11 = s / a;
                m.M22 = s;
                m.M33 = (f + n) / (f - n);
                // w takes the distance in front of the camera.
                m.M34 = 1f;
                m.M43 = -2f * f * n / (f - n);
            }
            return m;
        }
    }

    public Matrix4x4 viewProjectionMatrix => worldToCameraMatrix * projectionMatrix;

    // ---- conversions ----

    /// <summary>Viewport x, y (0..1, lower-left origin) and z = distance in front of the camera along forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1f), projectionMatrix);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-12f)
            w = w < 0f ? -1e-12f : 1e-12f;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, cam.Z);
    }

    /// <summary>Screen pixels (lower-left origin) and z = distance in front of the camera along forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>
    /// The world point under viewport (x, y) at distance z along forward from the camera. Orthographic with
    /// z = 0 gives a point on the camera's own plane.
    /// </summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float halfH = orthographic ? orthographicSize_ : viewport.Z * MathF.Tan(fieldOfView_ * 0.5f * Mathf.Deg2Rad);
        float halfW = halfH * aspect;
        var cam = new Vector3((viewport.X * 2f - 1f) * halfW, (viewport.Y * 2f - 1f) * halfH, viewport.Z);
        return Vector3.Transform(cam, cameraToWorldMatrix);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.X * Screen.width, viewport.Y * Screen.height, viewport.Z);

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / Screen.width, screen.Y / Screen.height, screen.Z);

    /// <summary>
    /// The ray through a viewport point: orthographic, from the near plane along forward; perspective, from the
    /// camera's position through the point.
    /// </summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var t = transform;
        if (orthographic)
        {
            var origin = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane_));
            return new Ray(origin, t.forward);
        }
        var through = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, 1f));
        var from = t.position;
        return new Ray(from, through - from);
    }

    public Ray ViewportPointToRay(Vector2 viewport) => ViewportPointToRay(new Vector3(viewport, 0f));

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    // ---- lifetime ----

    protected internal override void OnEnable() => Enabled.Add(this);

    protected internal override void OnDisable()
    {
        Enabled.Remove(this);
        if (cachedMain == this)
            cachedMain = null;
    }

    // A far plane at or in front of the near one would divide by zero; keep a sliver of depth.
    private float FarPlane => farClipPlane_ > nearClipPlane_ ? farClipPlane_ : nearClipPlane_ * 1.0001f + 1e-4f;

    private float Sanitize(float value, float current, float min, float max, string what)
    {
        if (float.IsNaN(value))
        {
            Log.Warning("Camera on " + name + ": " + what + " cannot be NaN; kept " +
                        current.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return current;
        }
        return Math.Clamp(value, min, max);
    }
}
