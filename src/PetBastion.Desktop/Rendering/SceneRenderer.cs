/*
 * Renders one camera's view into the current target through rlgl, then leaves that target in pixel
 * space for the canvas. Draw stores the camera's axes and matrices in fields, lets the DrawList
 * work out what is visible, and runs the passes in a fixed order. The passes read those fields and
 * the list instead of taking parameters, so they only make sense when called from Draw. Queued
 * vertices take whatever state is in force when rlgl finally draws them, which is why the batch is
 * flushed around changes of matrix, blending, culling and depth.
 */
using Raylib_cs;
using Camera = PetBastion.Engine.Camera;
using Color = PetBastion.Engine.Color;
using RColor = Raylib_cs.Color;

namespace PetBastion.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene as the main camera sees it: opaque shapes, soft contact shadows on the ground,
/// transparent shapes and sprites back to front, particles, and then 3D text as crisp 2D text.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    // Shadows sit on y = 0 but are pulled this far towards the camera, so they lie on raised ground
    // (the paved square, the board's tiles) instead of vanishing under it.
    private const float ShadowLift = 0.35f;

    private readonly MeshDrawer drawer;
    private readonly SpriteTextures textures;
    private readonly EffectAtlas atlas;
    private readonly DrawList list = new();
    /// <summary>
    /// Scratch for the lines of one text. Each layout call refills it and its count is read
    /// straight after, so nothing may hold on to it from one text to the next.
    /// </summary>
    private readonly List<LineSpan> lines = new(4);

    /// <summary>
    /// Camera state of the current frame, written at the top of Draw before a pass reads it. The
    /// axes have unit length; billboards, sparks and the pixels-per-unit measurement rely on that.
    /// </summary>
    private Vector3 camRight, camUp, camForward, camPos;
    private Matrix4x4 view, viewProjection;
    private bool ortho;
    private int targetW, targetH;
    private uint atlasId;

    public SceneRenderer(MeshDrawer drawer, SpriteTextures textures, EffectAtlas atlas)
    {
        this.drawer = drawer;
        this.textures = textures;
        this.atlas = atlas;
    }

    /// <summary>Makes the pictures sprite renderers need; call before the frame's target is bound.</summary>
    public void Prepare()
    {
        // Walks all registered renderers rather than the visible ones, because the visible list is
        // only built later, in Draw. DrawSprite makes no missing picture itself: it leaves out a
        // sprite that is still not ready.
        var all = RenderRegistry.Renderers;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is SpriteRenderer sr && sr.sprite is { } s && !textures.IsReady(s))
                textures.Get(s);
        }
    }

    public void Draw(Camera cam, int width, int height)
    {
        targetW = width;
        targetH = height;
        atlasId = atlas.Texture.Id;
        var t = cam.transform;
        camPos = t.position;
        camForward = Normalize(t.forward, Rotation.Forward);
        camUp = Normalize(t.up, Rotation.Up);
        camRight = Normalize(t.right, Rotation.Right);
        ortho = cam.orthographic;
        // Build has to come before the lines below, since the matrices, the culled count and the
        // contents of the passes are all read from the list.
        list.Build(cam, height);
        view = list.View;
        var proj = list.Projection;
        viewProjection = list.ViewProjection;
        FrameStats.Culled += list.CulledCount;

        // Anything still queued belongs to the old matrices, so it is drawn before they are
        // replaced.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Gfx.ToRaylib(proj));
        Rlgl.SetMatrixModelView(Gfx.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        var light = RenderRegistry.MainLight;
        // With no main light, the scene gets a white light of intensity 1 from this fixed slanted
        // direction, so shapes still show shading.
        Vector3 lightDir = light is not null ? light.direction : Vector3.Transform(Rotation.Forward, Rotation.Euler(50f, -30f, 0f));
        DrawDump.Current?.Frame(Gfx.ToRaylib(proj), Gfx.ToRaylib(view), lightDir, width, height);
        drawer.SetScene(lightDir, light?.color ?? Color.white, light?.intensity ?? 1f, RenderSettings.ambientLight, camPos, camForward, ortho);

        // Opaque shapes go first to fill the depth buffer. The later passes turn depth writing off
        // but keep the test on, so solid shapes hide them while they do not cut holes in each
        // other. DrawTexts comes after the test is switched off, so billboard text also shows over
        // shapes that stand nearer.
        drawer.DrawOpaque(list, camPos, camForward, camRight, camUp, ortho);
        Gfx.Flush();
        DrawShadows();
        DrawTransparent();
        DrawParticles();
        DrawWorldTexts();

        Rlgl.DrawRenderBatchActive();
        MeshDrawer.ResetCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Back2D();
        DrawTexts();
    }

    /// <summary>Back to the target's own 2D projection (pixels, y down) for the canvas.</summary>
    private void Back2D()
    {
        // The flush must precede the new matrices, or the last scene vertices would be drawn in
        // pixel coordinates.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Passing the height as bottom and 0 as top turns y downwards, which matches what ToTarget
        // returns.
        Rlgl.Ortho(0, targetW, targetH, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Lays one flat quad per caster on the ground, textured with the atlas's shadow cell. Depth
    /// writing is off so that overlapping shadows blend instead of fighting over the same plane,
    /// and it is switched back on before returning.
    /// </summary>
    private void DrawShadows()
    {
        var shadowCasters = list.ShadowCasters;
        if (shadowCasters.Count == 0)
            return;
        var sc = RenderSettings.shadowColor;
        if (sc.a <= 0f)
            return;
        MeshDrawer.ResetCulling();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var uv = EffectAtlas.Uv(EffectAtlas.ShadowCell);
        // Moving against the view direction brings the quad nearer in depth while hardly shifting
        // it on screen.
        var lift = -camForward * ShadowLift;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(atlasId);
        for (int i = 0; i < shadowCasters.Count; i++)
        {
            var t = shadowCasters[i].transform;
            var p = t.position;
            var s = t.lossyScale;
            s = new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
            // Height of the object's underside, taking the object as one unit tall before scaling
            // and centred on its position. An object sunk into the ground counts as 0.
            float height = MathF.Max(0f, p.Y - s.Y * 0.5f);
            // Higher objects cast fainter, wider shadows.
            float fade = Math.Clamp(1f - height / 3f, 0.2f, 1f);
            // At height 1.5 the fade is 0.5 and the growth 1.38. The fade stops falling at 0.2,
            // reached at height 2.4, while the growth goes on.
            float grow = 1.2f + height * 0.12f;
            var right = t.right;
            // Only the heading of the object's right axis is kept, so the shadow turns with the
            // object but stays flat. If that axis points straight up or down there is no heading
            // left, and world x stands in to avoid normalizing a zero vector.
            var r2 = new Vector2(right.X, right.Z);
            r2 = r2.LengthSquared() > 1e-6f ? Vector2.Normalize(r2) : Vector2.UnitX;
            var ax = new Vector3(r2.X, 0f, r2.Y) * (s.X * grow * 0.5f);
            var az = new Vector3(-r2.Y, 0f, r2.X) * (s.Z * grow * 0.5f);
            var c = new Vector3(p.X, 0.005f, p.Z) + lift;
            var col = Gfx.ToRaylib(sc, fade);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Vertex(c - ax - az, uv.X, uv.Y);
            Vertex(c - ax + az, uv.X, uv.W);
            Vertex(c + ax + az, uv.Z, uv.W);
            Vertex(c + ax - az, uv.Z, uv.Y);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Draws meshes and sprites in the list's order, which must not be regrouped because blending
    /// depends on it. Two flags track the state: additive for the blend mode in force, batching for
    /// sprite quads queued since the last mesh.
    /// </summary>
    private void DrawTransparent()
    {
        if (list.TransparentCount == 0)
            return;
        Rlgl.DisableDepthMask();
        bool additive = false;
        bool batching = false;
        for (int i = 0; i < list.TransparentCount; i++)
        {
            ref var d = ref list.Transparent(i);
            var r = d.Renderer;
            bool wantAdditive = r.material.shader == ShaderKind.Additive;
            if (wantAdditive != additive)
            {
                // Quads queued so far must be drawn under the old blend mode, so the flush comes
                // before the switch.
                Rlgl.DrawRenderBatchActive();
                if (wantAdditive)
                    Gfx.BlendAdditive();
                else
                    Gfx.BlendNormal();
                additive = wantAdditive;
            }
            if (r is MeshRenderer mr)
            {
                // Sprites queued before this mesh lie behind it, so they are drawn now. Clearing
                // the flag makes the next sprite set its culling state again.
                if (batching)
                {
                    Rlgl.DrawRenderBatchActive();
                    batching = false;
                }
                drawer.Draw(mr, d.World, d.Scale, d.Level);
            }
            else if (r is SpriteRenderer sr)
            {
                // Consecutive sprites share this setup. Culling is off because a sprite may be
                // seen from behind or mirrored by a negative scale.
                if (!batching)
                {
                    MeshDrawer.ResetCulling();
                    Rlgl.DisableBackfaceCulling();
                    batching = true;
                }
                DrawSprite(sr);
            }
        }
        Rlgl.DrawRenderBatchActive();
        // Later passes expect normal blending, so it is restored if the last item was additive.
        if (additive)
            Gfx.BlendNormal();
        Rlgl.EnableDepthMask();
        MeshDrawer.ResetCulling();
    }

    /// <summary>
    /// Queues one quad, its corners running top left, bottom left, bottom right, top right. The
    /// caller owns blending, culling and flushing.
    /// </summary>
    private void DrawSprite(SpriteRenderer sr)
    {
        var sprite = sr.sprite;
        var t = sr.transform;
        var color = sr.color * sr.material.color;
        if (color.a <= 0.002f)
            return;
        var scale = t.lossyScale;
        float hw = sr.size.X * 0.5f, hh = sr.size.Y * 0.5f;
        Vector3 p0, p1, p2, p3;
        // A billboard takes position and scale from its transform and ignores its rotation, since
        // its sides follow the camera's axes. Other sprites go through the full matrix.
        if (sr.billboard)
        {
            var c = t.position;
            var ax = camRight * (hw * scale.X);
            var ay = camUp * (hh * scale.Y);
            p0 = c - ax + ay;
            p1 = c - ax - ay;
            p2 = c + ax - ay;
            p3 = c + ax + ay;
        }
        else
        {
            var m = t.localToWorldMatrix;
            p0 = Vector3.Transform(new Vector3(-hw, hh, 0f), m);
            p1 = Vector3.Transform(new Vector3(-hw, -hh, 0f), m);
            p2 = Vector3.Transform(new Vector3(hw, -hh, 0f), m);
            p3 = Vector3.Transform(new Vector3(hw, hh, 0f), m);
        }
        var col = Gfx.ToRaylib(color);
        // Flipping swaps the left and right texture coordinates and leaves the corners alone, so
        // the winding does not change.
        float u0 = sr.flipX ? 1f : 0f, u1 = sr.flipX ? 0f : 1f;
        uint id;
        Vector2 t0, t1, t2, t3;
        if (sprite is null)
        {
            id = atlasId;
            var uv = EffectAtlas.Uv(EffectAtlas.SolidCell);
            t0 = new Vector2(uv.X, uv.Y);
            t1 = new Vector2(uv.X, uv.W);
            t2 = new Vector2(uv.Z, uv.W);
            t3 = new Vector2(uv.Z, uv.Y);
        }
        else
        {
            // Making a picture here would happen in the middle of the scene's drawing, so an
            // unready sprite is skipped for this frame. Prepare is where it gets made.
            if (!textures.IsReady(sprite))
                return;
            var tex = textures.Get(sprite);
            if (!tex.IsValid)
                return;
            id = tex.Texture.Id;
            t0 = tex.Uv(u0, 0f);
            t1 = tex.Uv(u0, 1f);
            t2 = tex.Uv(u1, 1f);
            t3 = tex.Uv(u1, 0f);
        }
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(id);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Vertex(p0, t0.X, t0.Y);
        Vertex(p1, t1.X, t1.Y);
        Vertex(p2, t2.X, t2.Y);
        Vertex(p3, t3.X, t3.Y);
        Rlgl.End();
    }

    /// <summary>
    /// All systems share the atlas texture, so their quads go out between a single Begin and End;
    /// only the cell's coordinates differ by shape.
    /// </summary>
    private void DrawParticles()
    {
        var systems = ParticleSystem.All;
        if (systems.Count == 0)
            return;
        MeshDrawer.ResetCulling();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(atlasId);
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            var particles = ps.Particles;
            if (particles.Length == 0)
                continue;
            var uv = EffectAtlas.Uv(EffectAtlas.CellOf(ps.shape));
            bool local = !ps.worldSpace;
            // Local particles follow their emitter through this matrix, while world-space ones
            // already hold final positions. The emitter's scale moves local particles apart but
            // does not change their size.
            var m = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var col = ps.ColorOf(p);
                if (col.a <= 0.004f || p.size <= 0f)
                    continue;
                var pos = local ? Vector3.Transform(p.position, m) : p.position;
                // TransformNormal leaves out the translation, which must not be added to a
                // velocity.
                var vel = local ? Vector3.TransformNormal(p.velocity, m) : p.velocity;
                Particle(ps.shape, pos, vel, p.size, p.rotation, Gfx.ToRaylib(col), uv);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Builds the two half-axes of a camera-facing quad, ax along its width and ay along its
    /// height, and queues its four corners. The shape decides how velocity and rotation bend those
    /// axes.
    /// </summary>
    private void Particle(ParticleShape shape, Vector3 pos, Vector3 vel, float size, float rotation, RColor col, Vector4 uv)
    {
        float half = size * 0.5f;
        Vector3 ax, ay;
        switch (shape)
        {
            case ParticleShape.Spark:
            {
                // Stretched along the velocity as it appears on screen.
                var v2 = new Vector2(Vector3.Dot(vel, camRight), Vector3.Dot(vel, camUp));
                // A speed of 10 across the view gives a length of 2.2 times the half size; from 25
                // on it stays at 4 times. A spark flying straight at the camera has no speed on
                // screen, so it keeps its plain length and lies along the camera's right.
                float speed = v2.Length();
                var dir = speed > 1e-4f ? v2 / speed : new Vector2(1f, 0f);
                float length = half * (1f + MathF.Min(speed * 0.12f, 3f));
                ax = (camRight * dir.X + camUp * dir.Y) * length;
                ay = (camRight * -dir.Y + camUp * dir.X) * (half * 0.45f);
                break;
            }
            case ParticleShape.Confetti:
            {
                // Spins in the view plane and tumbles: one side shrinks and grows as it turns.
                float a = rotation * (MathF.PI / 180f);
                // The factor 1.7 keeps the tumble out of step with the spin, and the floor of 0.15
                // stops the piece from vanishing when edge on.
                float tumble = MathF.Max(0.15f, MathF.Abs(MathF.Cos(a * 1.7f)));
                float c = MathF.Cos(a), s = MathF.Sin(a);
                ax = (camRight * c + camUp * s) * half;
                ay = (camRight * -s + camUp * c) * (half * 0.6f * tumble);
                break;
            }
            case ParticleShape.Star:
            {
                // Stars turn at a quarter of the stored rotation: 360 degrees turns the quad by
                // 90.
                float a = rotation * (MathF.PI / 180f) * 0.25f;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                ax = (camRight * c + camUp * s) * half;
                ay = (camRight * -s + camUp * c) * half;
                break;
            }
            default:
                ax = camRight * half;
                ay = camUp * half;
                break;
        }
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Vertex(pos - ax + ay, uv.X, uv.Y);
        Vertex(pos - ax - ay, uv.X, uv.W);
        Vertex(pos + ax - ay, uv.Z, uv.W);
        Vertex(pos + ax + ay, uv.Z, uv.Y);
    }

    /// <summary>
    /// rlgl attaches the current texture coordinate to the vertex that follows, so the coordinate
    /// has to be set first. The colour works the same way and is set once per quad by the callers.
    /// </summary>
    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Text that follows its object's rotation (not a billboard): laid out in the object's xy plane in world
    /// units and drawn in the scene, so it lies on what it labels.
    /// </summary>
    private unsafe void DrawWorldTexts()
    {
        // Set when the first world text turns up, so a scene without one changes no state and
        // needs no restoring at the end.
        bool any = false;
        var texts = list.Texts;
        for (int i = 0; i < texts.Count; i++)
        {
            var tm = texts[i];
            var s = tm.Chars;
            if (tm.billboard || s.Length == 0 || tm.color.a <= 0.002f)
                continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                MeshDrawer.ResetCulling();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                any = true;
            }
            var t = tm.transform;
            float lineHeight = tm.characterSize;
            // characterSize is the height of a whole line, so the font size is that height without
            // the line spacing.
            float size = lineHeight / TextLayout.LineSpacing;
            // Points at or behind the camera have no usable projection, and dividing by their W
            // would mirror them or blow up.
            var clip = Vector4.Transform(new Vector4(t.position, 1f), viewProjection);
            if (clip.W <= 1e-5f)
                continue;
            // camUp is perpendicular to the view direction, so both points have the same depth and
            // the one W test covers them.
            float pxPerUnit = Vector2.Distance(ToTarget(clip), ToTarget(Vector4.Transform(new Vector4(t.position + camUp, 1f), viewProjection)));
            float pixels = size * MathF.Abs(t.lossyScale.Y) * pxPerUnit;
            // The glyph face is chosen by the size on screen, while the layout below stays in
            // world units.
            var face = Fonts.Get(tm.bold, pixels);
            var metrics = Fonts.Metrics(tm.bold);
            float widest = TextLayout.Layout(s, metrics, size, float.PositiveInfinity, lines);
            float blockH = lines.Count * lineHeight;
            // The anchor counts in rows of three from the top left. Anchor 5 gives column 2 and
            // row 1: right edge, middle height.
            int column = (int)tm.anchor % 3, row = (int)tm.anchor / 3;
            // Text space: x right, y down, in world units, with the anchor point at the object's origin.
            // The z row is zero: rlgl gives 2D glyphs a depth of its own (about −1), which must not move the text off its plane.
            var local = new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 0, 0, -widest * (column * 0.5f), blockH * (row * 0.5f), 0, 1);
            // For a centred anchor, the block's top left (0, 0) lands at (-widest / 2, blockH / 2)
            // and its bottom right at (widest / 2, -blockH / 2), so the block surrounds the origin
            // before the object's own transform applies.
            var m = local * t.localToWorldMatrix;
            Rlgl.PushMatrix();
            // The matrix needs no transpose: its row-vector layout keeps the translation in
            // elements 12 to 14, just where rlgl's column-major layout expects it.
            Rlgl.MultMatrixf((float*)&m);
            // Screen pixels per layout unit. The lower bound avoids a division by zero when
            // characterSize is 0.
            Paint.PixelScale = pixels / MathF.Max(size, 1e-6f);
            TextLayout.DrawStyled(s, lines, face, metrics, size, 0f, 0f, widest, blockH, tm.anchor, Gfx.ToRaylib(tm.color),
                tm.outlineWidth * lineHeight, Gfx.ToRaylib(tm.outlineColor, tm.color.a), Vector2.Zero, default, Paint.PixelScale);
            Rlgl.PopMatrix();
        }
        if (any)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>3D text as 2D text at its projected point, so it stays sharp at any distance.</summary>
    private void DrawTexts()
    {
        var texts = list.Texts;
        if (texts.Count == 0)
            return;
        for (int i = 0; i < texts.Count; i++)
        {
            var tm = texts[i];
            var s = tm.Chars;
            if (!tm.billboard || s.Length == 0 || tm.color.a <= 0.002f)
                continue;
            var pos = tm.transform.position;
            var clip = Vector4.Transform(new Vector4(pos, 1f), viewProjection);
            if (clip.W <= 1e-5f)
                continue;
            // Pixels per world unit here: the projected length of a unit along the camera's up.
            var clipUp = Vector4.Transform(new Vector4(pos + camUp, 1f), viewProjection);
            var a = ToTarget(clip);
            var b = ToTarget(clipUp);
            float pxPerUnit = Vector2.Distance(a, b);
            float scale = MathF.Abs(tm.transform.lossyScale.Y);
            float lineHeight = tm.characterSize * scale * pxPerUnit;
            // Drops text under one pixel high or more than twice the target's height. NaN passes
            // both comparisons, so it needs the finite check.
            if (lineHeight < 1f || lineHeight > targetH * 2f || !float.IsFinite(lineHeight))
                continue;
            float size = lineHeight / TextLayout.LineSpacing;
            var face = Fonts.Get(tm.bold, size);
            var metrics = Fonts.Metrics(tm.bold);
            float widest = TextLayout.Layout(s, metrics, size, float.PositiveInfinity, lines);
            float blockH = lines.Count * lineHeight;
            // The anchor is the point of the text block that sits on the object's position.
            int column = (int)tm.anchor % 3, row = (int)tm.anchor / 3;
            // A right-hand anchor has column 2, which moves the block left by its full width, so
            // its right edge meets the projected point.
            float x = a.X - widest * (column * 0.5f);
            float y = a.Y - blockH * (row * 0.5f);
            // This is shared state that DrawWorldTexts sets to its own scale. Here layout units
            // are already pixels, so it has to be 1.
            Paint.PixelScale = 1f;
            var color = Gfx.ToRaylib(tm.color);
            var outline = Gfx.ToRaylib(tm.outlineColor, tm.color.a);
            TextLayout.DrawStyled(s, lines, face, metrics, size, x, y, widest, blockH, tm.anchor, color,
                tm.outlineWidth * lineHeight, outline, Vector2.Zero, default, 1f);
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Maps clip space to target pixels with y down. On an 800 by 600 target, the normalized point
    /// (0, 1) becomes (400, 0). Callers must rule out a W near zero first.
    /// </summary>
    private Vector2 ToTarget(Vector4 clip)
    {
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new Vector2((x * 0.5f + 0.5f) * targetW, (0.5f - y * 0.5f) * targetH);
    }

    /// <summary>
    /// A vector shorter than about 0.00001 has no reliable direction, and normalizing zero would
    /// spread NaN through everything built on it.
    /// </summary>
    private static Vector3 Normalize(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : fallback;

    /// <summary>
    /// Lets go of the scene objects the list still refers to. The drawer, textures and atlas were
    /// handed in and are not disposed here.
    /// </summary>
    public void Dispose()
    {
        list.ShadowCasters.Clear();
        list.Texts.Clear();
    }
}
