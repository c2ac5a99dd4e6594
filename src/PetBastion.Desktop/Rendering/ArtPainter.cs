/*
 * Draws small pictures by name as stacks of filled shapes. Draw stores the target rectangle and
 * tint in static fields and calls the picture's own method, which paints from back to front, so a
 * later shape covers an earlier one. The shape helpers work in box units, mostly build their
 * outline in the shared BoxRing and send it through FanBox, while P maps points and C tints
 * colours on the way to Paint. Since the mapping, tint and scratch arrays are static, one picture
 * must be finished before another starts, and calls must not overlap across threads.
 */
using Color = PetBastion.Engine.Color;
using RColor = Raylib_cs.Color;

namespace PetBastion.Desktop.Rendering;

/// <summary>
/// The named pictures ("coin", "gem", "heart" ...) drawn from layered shapes: a dark outline under
/// everything, the body with a top-to-bottom gradient, then shading and a highlight. Each is designed
/// in a 100 × 100 box (y down) that is mapped onto the image's rectangle; colours are multiplied by the tint.
/// </summary>
internal static class ArtPainter
{
    /// <summary>
    /// Has to agree with the switch in Draw, because IsKnown looks only here: a name listed here
    /// without a case would count as known and still draw the fallback panel.
    /// </summary>
    public static readonly string[] KnownNames =
    {
        "coin", "gem", "heart", "star", "bin", "hand", "lock", "plus", "gear", "music", "sound", "close", "check",
        "arrow-up", "arrow-right", "shop", "sword", "shield", "bolt", "skull", "crown", "play", "gift", "clock", "burst",
    };

    // Fixed outlines of the pictures, in box units (x, y pairs).
    private static readonly float[] GemOutline = { 28, 16, 72, 16, 95, 40, 50, 93, 5, 40 };
    /// <summary>
    /// The six facets share corners and together tile GemOutline without gaps, so moving a corner
    /// means moving it in each array that holds it. The corner (36, 40), for instance, is in four
    /// of them.
    /// </summary>
    private static readonly float[] GemLeftCrown = { 28, 16, 5, 40, 36, 40 };
    private static readonly float[] GemTable = { 28, 16, 72, 16, 64, 40, 36, 40 };
    private static readonly float[] GemRightCrown = { 72, 16, 95, 40, 64, 40 };
    private static readonly float[] GemLeftPav = { 5, 40, 36, 40, 50, 93 };
    private static readonly float[] GemMidPav = { 36, 40, 64, 40, 50, 93 };
    private static readonly float[] GemRightPav = { 64, 40, 95, 40, 50, 93 };
    private static readonly float[] GemGlint = { 31, 20, 46, 20, 38, 34 };
    private static readonly float[] BinBody = { 22, 30, 78, 30, 72, 92, 28, 92 };
    private static readonly float[] LockSlot = { 45.5f, 66, 54.5f, 66, 53, 81, 47, 81 };
    private static readonly float[] MusicBeam = { 36, 21, 86, 10, 86, 26, 36, 37 };
    private static readonly float[] SoundBox = { 12, 35, 36, 35, 36, 65, 12, 65 };
    private static readonly float[] SoundCone = { 32, 35, 58, 14, 58, 86, 32, 65 };
    private static readonly float[] ArrowUpHead = { 50, 7, 91, 50, 9, 50 };
    private static readonly float[] ArrowUpShine = { 50, 15, 58, 23, 36, 40, 24, 44 };
    private static readonly float[] ArrowRightHead = { 93, 50, 50, 9, 50, 91 };
    private static readonly float[] SwordBlade = { 50, 3, 59, 15, 59, 64, 41, 64, 41, 15 };
    /// <summary>
    /// The two halves meet along x = 50 and together cover SwordBlade, which is used just for the
    /// dark outline.
    /// </summary>
    private static readonly float[] SwordBladeLeft = { 50, 3, 50, 64, 41, 64, 41, 15 };
    private static readonly float[] SwordBladeRight = { 50, 3, 59, 15, 59, 64, 50, 64 };
    /// <summary>
    /// Point numbers into ShieldOuter, not float offsets: 8 is the bottom tip (50, 95), 9 to 11
    /// climb the left side, 0 is the corner (13, 17) and 2 the top middle (50, 7). Reordering
    /// ShieldOuter breaks this list.
    /// </summary>
    private static readonly int[] ShieldLeftSide = { 8, 9, 10, 11, 0, 1, 2 };
    private static readonly float[] ShieldOuter =
    {
        13, 17, 32, 10, 50, 7, 68, 10, 87, 17, 87, 46, 81, 65, 68, 81, 50, 95, 32, 81, 19, 65, 13, 46,
    };
    /// <summary>
    /// The bolt is concave, so it is split into two convex, overlapping pieces that the centroid
    /// fan and PolyOutline can handle.
    /// </summary>
    private static readonly float[] BoltUpper = { 60, 4, 73, 4, 55, 41, 46, 57, 21, 57 };
    private static readonly float[] BoltLower = { 53, 40, 81, 40, 37, 97, 46, 56 };
    private static readonly float[] SkullNose = { 50, 57, 44.5f, 67, 55.5f, 67 };
    private static readonly float[] CrownLeft = { 13, 56, 13, 24, 37, 56 };
    private static readonly float[] CrownMid = { 30, 56, 50, 14, 70, 56 };
    private static readonly float[] CrownRight = { 63, 56, 87, 24, 87, 56 };
    private static readonly float[] PlayTri = { 40, 28, 40, 64, 68, 46 };

    /// <summary>
    /// Names already reported, so a missing picture that is drawn in each frame logs one warning
    /// instead of a stream of them.
    /// </summary>
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    // The current box: local position of the box's corner, local units per box unit, a rotation about
    // the box's centre and the tint.
    private static float ox, oy, sx, sy;
    /// <summary>
    /// These values mean no turn and no scaling; Draw restores them before each picture.
    /// </summary>
    private static float rotCos = 1f, rotSin, boxScale = 1f;
    private static float tr = 1f, tg = 1f, tb = 1f, ta = 1f;

    // PERF: scratch for outlines, reused by every shape.
    private static readonly Vector2[] BoxRing = new Vector2[ShapeOutlines.MaxRing];
    /// <summary>
    /// PolyOutline needs a second buffer: it still reads a point's neighbours from BoxRing while it
    /// writes the moved points here.
    /// </summary>
    private static readonly Vector2[] Grown = new Vector2[ShapeOutlines.MaxRing];

    /// <summary>Draws art <paramref name="name"/> into the local rectangle (x, y top-left, y down).</summary>
    public static void Draw(string? name, float x, float y, float w, float h, Color tint)
    {
        ox = x;
        oy = y;
        // A width of 50 gives 0.5 local units per box unit. A negative width or height passes the
        // check below and mirrors the picture, since box x = 100 then lands to the left of x.
        sx = w / 100f;
        sy = h / 100f;
        rotCos = 1f;
        rotSin = 0f;
        boxScale = 1f;
        tr = tint.r;
        tg = tint.g;
        tb = tint.b;
        ta = tint.a;
        // An almost invisible tint or an empty rectangle draws nothing, and as this comes before
        // the switch, an unknown name is not reported then either.
        if (ta <= 0.002f || w == 0f || h == 0f)
            return;
        switch (name)
        {
            case "coin": Coin(); break;
            case "gem": Gem(); break;
            case "heart": Heart(); break;
            case "star": StarArt(); break;
            case "bin": Bin(); break;
            case "hand": Hand(); break;
            case "lock": Lock(); break;
            case "plus": Plus(); break;
            case "gear": Gear(); break;
            case "music": Music(); break;
            case "sound": Sound(); break;
            case "close": Close(); break;
            case "check": Check(); break;
            case "arrow-up": ArrowUp(); break;
            case "arrow-right": ArrowRight(); break;
            case "shop": Shop(); break;
            case "sword": Sword(); break;
            case "shield": Shield(); break;
            case "bolt": Bolt(); break;
            case "skull": Skull(); break;
            case "crown": Crown(); break;
            case "play": Play(); break;
            case "gift": Gift(); break;
            case "clock": Clock(); break;
            case "burst": Burst(); break;
            default: Unknown(name); break;
        }
    }

    /// <summary>
    /// The comparison is exact, including case, and null counts as unknown.
    /// </summary>
    public static bool IsKnown(string? name) => name is not null && Array.IndexOf(KnownNames, name) >= 0;

    // ---- the pictures ----

    private static void Coin()
    {
        // Centred two units lower than the disc above it, so more of the dark edge shows below
        // (down to y = 99 against 96) and the coin seems to have thickness.
        Circle(50, 52, 47, 0x6B3F00FF);
        CircleG(50, 50, 46, 0x8A5200FF, 0x8A5200FF);
        CircleG(50, 49, 43, 0xFFE68AFF, 0xE8990FFF);
        // The gradient is reversed here, darker at the top, which makes the middle look sunk into
        // the rim.
        CircleG(50, 50, 34, 0xEFA91EFF, 0xFFD966FF);
        Ring(50, 50, 34, 36.5f, 0xC98200CC);
        // A darker star, 1.5 units right and down, acts as the shadow of the one drawn next.
        StarPoly(51.5f, 52.5f, 18, 7.8f, 0xB87400FF);
        StarPolyG(50, 51, 18, 7.8f, 0xFFF0B0FF, 0xFFC93CFF);
        Ellipse(34, 27, 11, 5.5f, 0xFFFFFFA0, -35f);
        Circle(63, 20, 3, 0xFFFFFFB0);
    }

    private static void Gem()
    {
        ReadOnlySpan<float> outline = GemOutline;
        // The grown outline is a filled shape, not a ring, so it has to come before the facets
        // that cover its middle.
        PolyOutline(outline, 4.5f, 0x1A1F6BFF);
        ReadOnlySpan<float> leftCrown = GemLeftCrown;
        ReadOnlySpan<float> table = GemTable;
        ReadOnlySpan<float> rightCrown = GemRightCrown;
        ReadOnlySpan<float> leftPav = GemLeftPav;
        ReadOnlySpan<float> midPav = GemMidPav;
        ReadOnlySpan<float> rightPav = GemRightPav;
        Poly(leftCrown, 0x7CC6FFFF);
        PolyG(table, 0xD2F0FFFF, 0x9AD8FFFF);
        Poly(rightCrown, 0x4F9BF5FF);
        PolyG(leftPav, 0x4A8CF0FF, 0x3354D1FF);
        PolyG(midPav, 0x6A74F5FF, 0x4B3CCFFF);
        PolyG(rightPav, 0x6B46DDFF, 0x4A2AA8FF);
        ReadOnlySpan<float> glint = GemGlint;
        Poly(glint, 0xFFFFFFC8);
        Circle(79, 30, 2.5f, 0xFFFFFFC0);
    }

    private static void Heart()
    {
        // Room for 48 points, refilled for each of the three sizes. That works because PolyAround
        // copies the points to BoxRing and paints them before it returns.
        Span<float> pts = stackalloc float[96];
        HeartPoints(pts, 1.1f);
        // The notch makes the heart concave, so the fan starts from (50, 55), well inside it,
        // instead of from the average of the points.
        PolyAround(pts, 0x7A0019FF, 0x7A0019FF, 50, 55);
        HeartPoints(pts, 1f);
        PolyAround(pts, 0xFF7088FF, 0xDC1439FF, 50, 55);
        HeartPoints(pts, 0.62f);
        PolyAround(pts, 0xFFFFFF22, 0xFFFFFF22, 50, 55);
        Ellipse(32, 31, 9.5f, 5, 0xFFFFFFB0, -40f);
        Circle(45, 24, 2.6f, 0xFFFFFFB0);
    }

    /// <summary>
    /// Fills dst with points of a closed curve, scaled about (50, 55), so the three hearts stay
    /// nested. At scale 1 the first point (t = 0) has x = 0, y = -5 and lands at about (50, 27.2),
    /// the notch; half way round y is 17, giving the tip at about (50, 85.5).
    /// </summary>
    private static void HeartPoints(Span<float> dst, float scale)
    {
        int n = dst.Length / 2;
        for (int i = 0; i < n; i++)
        {
            // The last point stops one step short of the first; FanBox closes the ring itself.
            float t = i * (2f * MathF.PI / n);
            float s = MathF.Sin(t);
            float x = 16f * s * s * s;
            float y = -(13f * MathF.Cos(t) - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t));
            dst[2 * i] = 50f + x * 2.65f * scale;
            dst[2 * i + 1] = 55f + (y - 5.5f) * 2.65f * scale;
        }
    }

    private static void StarArt()
    {
        // One unit lower than the bright star and larger, so the dark edge is heavier at the
        // bottom.
        StarPoly(50, 55, 51, 22.5f, 0x8A4B00FF);
        StarPolyG(50, 54, 46, 20, 0xFFE45CFF, 0xFFA800FF);
        StarPolyG(50, 54, 27, 12, 0xFFF6B0FF, 0xFFCB3AFF);
        Ellipse(38, 32, 6, 3.5f, 0xFFFFFFC0, -30f);
    }

    private static void Bin()
    {
        ReadOnlySpan<float> body = BinBody;
        // The handle goes first, because the lid painted further down must cover its lower end.
        RRect(37, 7, 26, 16, 6, 0x26324AFF);
        RRect(41, 11, 18, 9, 3, 0x8EA4C8FF);
        PolyOutline(body, 4.5f, 0x26324AFF);
        PolyG(body, 0x9DB2D6FF, 0x5C7296FF);
        Line(38, 40, 39, 84, 5, 0x4A5C7CFF);
        Line(50, 40, 50, 85, 5, 0x4A5C7CFF);
        Line(62, 40, 61, 84, 5, 0x4A5C7CFF);
        Line(28, 36, 31, 86, 3.5f, 0xFFFFFF50);
        // The lid spans y = 16 to 35 and hides the top edge of the body, which starts at y = 30.
        RRect(9, 16, 82, 19, 8, 0x26324AFF);
        RRectG(13, 19, 74, 13, 6, 0xC3D2EEFF, 0x7D92B6FF);
        Line(19, 23, 50, 23, 2.5f, 0xFFFFFF70);
    }

    private static void Hand()
    {
        // Outline under all parts first, then the parts.
        RRect(36, 4, 28, 58, 14, 0x5A3520FF);
        RRect(24, 40, 58, 46, 18, 0x5A3520FF);
        Ellipse(30, 60, 14, 20, 0x5A3520FF, -25f);
        RRect(26, 76, 54, 24, 8, 0x5A3520FF);
        // The skin parts are inset by about four units from their dark shapes: the finger spans x
        // = 40 to 60 within 36 to 64. Where parts meet, no dark line remains between them.
        RRectG(40, 8, 20, 50, 10, 0xFFE3C8FF, 0xFFC9A3FF);
        EllipseG(30, 60, 10, 16, 0xFFDDBFFF, 0xFFBE96FF, -25f);
        RRectG(28, 44, 50, 38, 14, 0xFFDDBFFF, 0xFFBE96FF);
        Line(58, 54, 73, 54, 2.8f, 0xD98F66FF);
        Line(58, 63, 74, 63, 2.8f, 0xD98F66FF);
        Line(58, 72, 72, 72, 2.8f, 0xD98F66FF);
        RRect(44, 11, 12, 10, 5, 0xFFF3E8FF);
        Line(45, 25, 45, 42, 3, 0xFFFFFF70);
        // The cuff is painted after the palm, whose lower end it overlaps.
        RRectG(30, 80, 46, 16, 5, 0x6CB2FFFF, 0x3479E0FF);
        Line(35, 84, 70, 84, 2.5f, 0xFFFFFF70);
    }

    private static void Lock()
    {
        // The shackle is the upper half of a circle with two straight legs at x = 29 and 71, that
        // is 50 ± 21. The dark strokes are 18 wide and the light ones 9, which leaves a border of
        // 4.5 on either side.
        ArcBox(50, 44, 21, 18, 180, 360, 0x3B2A10FF);
        Line(29, 44, 29, 54, 18, 0x3B2A10FF);
        Line(71, 44, 71, 54, 18, 0x3B2A10FF);
        ArcBox(50, 44, 21, 9, 180, 360, 0xC9D1DEFF);
        Line(29, 44, 29, 54, 9, 0xC9D1DEFF);
        Line(71, 44, 71, 54, 9, 0xA9B3C4FF);
        ArcBox(50, 44, 21, 3, 200, 260, 0xFFFFFFA0);
        // Starts at y = 42, above the ends of the shackle's legs at y = 54, so the body hides
        // their round caps.
        RRect(14, 42, 72, 54, 13, 0x5A3A00FF);
        RRectG(18, 46, 64, 46, 10, 0xFFDA5CFF, 0xE39300FF);
        RRect(23, 51, 9, 34, 4.5f, 0xFFFFFF55);
        Circle(50, 64, 7.5f, 0x5A3A00FF);
        ReadOnlySpan<float> slot = LockSlot;
        Poly(slot, 0x5A3A00FF);
    }

    private static void Plus()
    {
        // Both dark bars come before both bright ones; finishing one bar at a time would leave a
        // dark edge across the middle.
        RRect(9, 33, 82, 34, 14, 0x1F6B2AFF);
        RRect(33, 9, 34, 82, 14, 0x1F6B2AFF);
        RRectG(14, 38, 72, 24, 10, 0x8CF07AFF, 0x38B83CFF);
        RRectG(38, 14, 24, 72, 10, 0x8CF07AFF, 0x38B83CFF);
        Ellipse(44, 24, 4, 7, 0xFFFFFF90);
        Ellipse(24, 44, 6, 3.5f, 0xFFFFFF90);
    }

    private static void Gear()
    {
        // The first pass paints the grown dark teeth and hub, the second the light teeth on top.
        // The light hub follows after the loop, so it covers the inner ends of the teeth.
        for (int pass = 0; pass < 2; pass++)
        {
            uint col = pass == 0 ? 0x2E3645FFu : 0xB3BDCEFFu;
            float grow = pass == 0 ? 4.5f : 0f;
            for (int i = 0; i < 8; i++)
                Tooth(i * 45f, grow, col);
            if (pass == 0)
                Circle(50, 50, 36 + grow, col);
        }
        CircleG(50, 50, 36, 0xD0D8E6FF, 0x8894AAFF);
        ArcBox(50, 50, 29, 4, 200, 290, 0xFFFFFF80);
        // The hole is painted, not cut out: a dark disc with a lighter one inside it, so the
        // background does not show through.
        Circle(50, 50, 14, 0x2E3645FF);
        CircleG(50, 50, 10, 0x55607AFF, 0x7D889EFF);
    }

    /// <summary>
    /// Builds one tooth as a four-cornered shape around the gear's centre. At 0 degrees with no
    /// growth the corners are (76, 58.5), (97, 56.8), (97, 43.2) and (76, 41.5): the tip is 80
    /// percent as wide as the base. The base radius of 26 lies inside the hub's 36, so no gap can
    /// show between them.
    /// </summary>
    private static void Tooth(float degrees, float grow, uint color)
    {
        float a = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(a), s = MathF.Sin(a);
        float hw = 8.5f + grow, r0 = 26f, r1 = 47f + grow * 0.7f;
        Span<float> q = stackalloc float[8];
        // Corners of a tooth pointing along the angle, from the inner edge out.
        Set(q, 0, 50 + c * r0 - s * hw, 50 + s * r0 + c * hw);
        Set(q, 1, 50 + c * r1 - s * hw * 0.8f, 50 + s * r1 + c * hw * 0.8f);
        Set(q, 2, 50 + c * r1 + s * hw * 0.8f, 50 + s * r1 - c * hw * 0.8f);
        Set(q, 3, 50 + c * r0 + s * hw, 50 + s * r0 - c * hw);
        Poly(q, color);
    }

    private static void Music()
    {
        ReadOnlySpan<float> beam = MusicBeam;
        for (int pass = 0; pass < 2; pass++)
        {
            // The whole note is drawn dark and grown first, then again at its own size, so the
            // joints of beam, stems and heads show no inner edges.
            bool outline = pass == 0;
            uint col = outline ? 0x2A1F4DFFu : 0xF4F2FFFFu;
            float g = outline ? 4.5f : 0f;
            if (outline)
                PolyOutline(beam, g, col);
            else
                PolyG(beam, 0xFFFFFFFF, 0xD9D4F5FF);
            // Growth counts on both sides of a stroke: 7 + 2 × 4.5 = 16 for the outline under a
            // stem of 7.
            Line(40, 28, 40, 76, 7 + 2 * g, col);
            Line(82, 18, 82, 66, 7 + 2 * g, col);
            EllipseG(30, 77, 14 + g, 10 + g, outline ? col : 0xFFFFFFFF, outline ? col : 0xD4CEF2FF, -25f);
            EllipseG(72, 67, 14 + g, 10 + g, outline ? col : 0xFFFFFFFF, outline ? col : 0xD4CEF2FF, -25f);
        }
        Ellipse(25, 73, 5, 2.5f, 0xFFFFFFC0, -25f);
    }

    private static void Sound()
    {
        ReadOnlySpan<float> box = SoundBox;
        ReadOnlySpan<float> cone = SoundCone;
        PolyOutline(box, 4.5f, 0x1F2A44FF);
        PolyOutline(cone, 4.5f, 0x1F2A44FF);
        // The dark bands reach from 9.5 to 24.5 and from 23.5 to 38.5 units from (58, 50), so they
        // merge and the light arcs sit on one dark area. They also run three degrees further at
        // each end than the light ones.
        ArcBox(58, 50, 17, 15, -48, 48, 0x1F2A44FF);
        ArcBox(58, 50, 31, 15, -48, 48, 0x1F2A44FF);
        PolyG(box, 0xFFFFFFFF, 0xCBD3E6FF);
        PolyG(cone, 0xFFFFFFFF, 0xCBD3E6FF);
        ArcBox(58, 50, 17, 6.5f, -45, 45, 0xF2F5FFFF);
        ArcBox(58, 50, 31, 6.5f, -45, 45, 0xF2F5FFFF);
        Line(16, 40, 30, 40, 2.5f, 0xFFFFFFA0);
    }

    private static void Close()
    {
        // Both dark strokes come before the white ones, so the crossing stays white; widths of 27
        // and 17 leave a border of five units.
        Line(24, 24, 76, 76, 27, 0x2B2B3DFF);
        Line(76, 24, 24, 76, 27, 0x2B2B3DFF);
        Line(24, 24, 76, 76, 17, 0xFFFFFFFF);
        Line(76, 24, 24, 76, 17, 0xFFFFFFFF);
        Line(24, 76, 76, 24, 6, 0xE2E6F0FF);
        Line(26, 23, 36, 33, 4, 0xFFFFFFFF);
    }

    private static void Check()
    {
        Line(18, 53, 40, 75, 27, 0x1D6B24FF);
        // Both strokes end at (40, 75), where their round caps fill the corner of the tick.
        Line(40, 75, 84, 27, 27, 0x1D6B24FF);
        Line(18, 53, 40, 75, 17, 0x4CD964FF);
        Line(40, 75, 84, 27, 17, 0x4CD964FF);
        Line(20, 51, 38, 69, 4.5f, 0xFFFFFF70);
        Line(42, 69, 80, 28, 4.5f, 0xFFFFFF70);
    }

    private static void ArrowUp()
    {
        ReadOnlySpan<float> head = ArrowUpHead;
        PolyOutline(head, 5, 0x1D6B24FF);
        RRect(29, 39, 42, 57, 9, 0x1D6B24FF);
        // Shaft and head share the gradient range 7 to 92, so their colours agree where they
        // overlap. With its own range the shaft would start again at the lightest green at y = 44.
        RRectG(34, 44, 32, 48, 6, 0x9BF58AFF, 0x2BA83AFF, 7, 92);
        PolyG(head, 0x9BF58AFF, 0x2BA83AFF, 7, 92);
        ReadOnlySpan<float> shine = ArrowUpShine;
        Poly(shine, 0xFFFFFF55);
    }

    private static void ArrowRight()
    {
        ReadOnlySpan<float> head = ArrowRightHead;
        PolyOutline(head, 5, 0x26324AFF);
        RRect(4, 29, 57, 42, 9, 0x26324AFF);
        // Uses the same range as the head, 9 to 91, so that no step in colour shows at the joint.
        RRectG(8, 34, 48, 32, 6, 0xFFFFFFFF, 0xCFD8EAFF, 9, 91);
        PolyG(head, 0xFFFFFFFF, 0xCFD8EAFF, 9, 91);
        Line(14, 39, 50, 39, 3.5f, 0xFFFFFFC0);
    }

    private static void Shop()
    {
        // The handle is painted before the bag, which hides its lower ends.
        ArcBox(50, 36, 17, 14, 180, 360, 0x6B2E00FF);
        ArcBox(50, 36, 17, 6.5f, 180, 360, 0xFFE1B0FF);
        RRect(10, 28, 80, 68, 12, 0x6B2E00FF);
        RRectG(14, 32, 72, 60, 9, 0xFFB65CFF, 0xFF6F1AFF);
        RRect(14, 32, 72, 12, 6, 0xFFD699FF);
        Circle(33, 40, 3.5f, 0x6B2E00FF);
        Circle(67, 40, 3.5f, 0x6B2E00FF);
        StarPoly(50, 67, 13, 5.5f, 0xFFF3D6FF);
        Line(20, 50, 20, 84, 3.5f, 0xFFFFFF55);
    }

    private static void Sword()
    {
        // Designed upright; shown on the diagonal, where it has room to be larger.
        SetRotation(45f, 1.32f);
        // The turn applies to each shape up to the reset at the end. The blade tip (50, 3) is 47
        // above the centre, and at 45 degrees and 1.32 it ends up at about (93.9, 6.1), the upper
        // right.
        ReadOnlySpan<float> blade = SwordBlade;
        ReadOnlySpan<float> bladeLeft = SwordBladeLeft;
        ReadOnlySpan<float> bladeRight = SwordBladeRight;
        PolyOutline(blade, 4.5f, 0x23283DFF);
        RRect(24, 58, 52, 17, 7, 0x23283DFF);
        RRect(41, 68, 18, 24, 5, 0x23283DFF);
        Circle(50, 92, 10.5f, 0x23283DFF);
        // The lighter left and darker right halves make the blade look ridged along its middle.
        PolyG(bladeLeft, 0xFFFFFFFF, 0xDCE4F2FF);
        PolyG(bladeRight, 0xC7D2E6FF, 0x98A6C0FF);
        RRect(45, 70, 10, 20, 3, 0x8B5A33FF);
        Line(45.5f, 76, 54.5f, 74, 2, 0x5E3A1EFF);
        Line(45.5f, 83, 54.5f, 81, 2, 0x5E3A1EFF);
        RRectG(28, 62, 44, 9, 4, 0xFFE07AFF, 0xE39A00FF);
        CircleG(50, 92, 6, 0xFFE07AFF, 0xE39A00FF);
        Line(46, 16, 46, 56, 2.5f, 0xFFFFFFB0);
        // Back to no turn and, through the default argument, to a scale of 1.
        SetRotation(0f);
    }

    private static void Shield()
    {
        ReadOnlySpan<float> outer = ShieldOuter;
        PolyOutline(outer, 4.5f, 0x1E2A4FFF);
        PolyG(outer, 0xEEF2F8FF, 0xAEB9CCFF);
        // The inner field is the outer shape pulled towards (50, 50) to 78 percent, so the corner
        // (13, 17) becomes about (21.1, 24.3).
        Span<float> inner = stackalloc float[outer.Length];
        for (int i = 0; i < outer.Length; i += 2)
        {
            inner[i] = 50f + (outer[i] - 50f) * 0.78f;
            inner[i + 1] = 50f + (outer[i + 1] - 50f) * 0.78f;
        }
        PolyG(inner, 0x62ABFFFF, 0x2A56C8FF);
        // The left half a shade lighter, as if lit from the left.
        // The inner points from the bottom tip round the left side to the top middle.
        ReadOnlySpan<int> leftSide = ShieldLeftSide;
        // Seven points, from the bottom tip round the left side to the top middle. The ring closes
        // with a straight edge down x = 50, which splits the shield into its two shades.
        Span<float> half = stackalloc float[leftSide.Length * 2];
        for (int i = 0; i < leftSide.Length; i++)
            Set(half, i, inner[2 * leftSide[i]], inner[2 * leftSide[i] + 1]);
        Poly(half, 0xFFFFFF26);
        RRect(44, 30, 12, 40, 4, 0xFFFFFFE6);
        RRect(30, 42, 40, 12, 4, 0xFFFFFFE6);
        Ellipse(32, 26, 8, 4, 0xFFFFFFA0, -25f);
    }

    private static void Bolt()
    {
        ReadOnlySpan<float> upper = BoltUpper;
        ReadOnlySpan<float> lower = BoltLower;
        // Both outlines have to be down before either fill, or the second outline would cut across
        // the finished first piece.
        PolyOutline(upper, 5, 0x7A4A00FF);
        PolyOutline(lower, 5, 0x7A4A00FF);
        // Both pieces measure their gradient from 0 to 97, so the lower one does not start again
        // at pale yellow where it begins at y = 40.
        PolyG(upper, 0xFFF59AFF, 0xFFC629FF, 0, 97);
        PolyG(lower, 0xFFF59AFF, 0xFFA800FF, 0, 97);
        Line(59, 10, 30, 52, 3.5f, 0xFFFFFFA0);
    }

    private static void Skull()
    {
        // Cranium and jaw are both laid down dark first, so no outline separates them once the
        // light shapes are on top.
        Ellipse(50, 42, 40, 38, 0x2E2E3AFF);
        RRect(26, 54, 48, 38, 12, 0x2E2E3AFF);
        EllipseG(50, 42, 36, 34, 0xFFFCF2FF, 0xDCD4C0FF);
        RRectG(30, 58, 40, 30, 9, 0xEDE6D5FF, 0xC9C0AAFF);
        Ellipse(35, 45, 10, 11, 0x2E2E3AFF);
        Ellipse(65, 45, 10, 11, 0x2E2E3AFF);
        // The pupils sit two units right of and below the centres of the sockets, so the skull
        // looks to one side.
        Circle(37, 47, 3.2f, 0xFF4040FF);
        Circle(67, 47, 3.2f, 0xFF4040FF);
        ReadOnlySpan<float> nose = SkullNose;
        Poly(nose, 0x2E2E3AFF);
        Line(35, 76, 65, 76, 3, 0x2E2E3AD0);
        Line(42, 76, 42, 86, 3, 0x2E2E3AD0);
        Line(50, 76, 50, 87, 3, 0x2E2E3AD0);
        Line(58, 76, 58, 86, 3, 0x2E2E3AD0);
        Ellipse(33, 22, 10, 5, 0xFFFFFFB0, -25f);
    }

    private static void Crown()
    {
        ReadOnlySpan<float> left = CrownLeft;
        ReadOnlySpan<float> mid = CrownMid;
        ReadOnlySpan<float> right = CrownRight;
        // The points are three separate triangles, each convex, because the zigzag as a whole is
        // not. Their outlines, the balls and the band all go down dark before any gold.
        PolyOutline(left, 4.5f, 0x7A4A00FF);
        PolyOutline(mid, 4.5f, 0x7A4A00FF);
        PolyOutline(right, 4.5f, 0x7A4A00FF);
        Circle(13, 23, 9, 0x7A4A00FF);
        Circle(50, 13, 10, 0x7A4A00FF);
        Circle(87, 23, 9, 0x7A4A00FF);
        RRect(9, 46, 82, 42, 8, 0x7A4A00FF);
        // The shared range 14 to 60 gives equal heights equal colours: the side points, which
        // start at y = 24, begin about 22 percent into the gradient.
        PolyG(left, 0xFFE98AFF, 0xFFB300FF, 14, 60);
        PolyG(mid, 0xFFE98AFF, 0xFFB300FF, 14, 60);
        PolyG(right, 0xFFE98AFF, 0xFFB300FF, 14, 60);
        // The band covers the feet of the triangles, which end at y = 56, below its top edge at
        // 50.
        RRectG(13, 50, 74, 34, 6, 0xFFC83DFF, 0xD88A00FF);
        CircleG(13, 23, 5, 0xFFF6C0FF, 0xFFC83DFF);
        CircleG(50, 13, 6, 0xFFF6C0FF, 0xFFC83DFF);
        CircleG(87, 23, 5, 0xFFF6C0FF, 0xFFC83DFF);
        CircleG(31, 67, 6, 0xFF7A8FFF, 0xE0143CFF);
        CircleG(50, 67, 7, 0x8AC4FFFF, 0x2F6FE0FF);
        CircleG(69, 67, 6, 0x9BF08AFF, 0x2BA83AFF);
        Line(18, 55, 82, 55, 2.5f, 0xFFFFFF70);
    }

    private static void Play()
    {
        RRect(30, 78, 40, 16, 5, 0x2A1B5AFF);
        RRect(33, 81, 34, 10, 3, 0x7D68C8FF);
        // Painted after the stand, so the screen hides the stand's upper edge.
        RRect(4, 10, 92, 72, 16, 0x2A1B5AFF);
        RRectG(8, 14, 84, 64, 13, 0xA587FFFF, 0x5F3BD6FF);
        RRect(14, 20, 72, 24, 9, 0xFFFFFF22);
        ReadOnlySpan<float> tri = PlayTri;
        PolyOutline(tri, 4, 0x2A1B5AFF);
        PolyG(tri, 0xFFFFFFFF, 0xE3DBFFFF);
    }

    private static void Gift()
    {
        // Bow loops sit behind the lid.
        Ellipse(36, 22, 17, 12.5f, 0x6B0E1EFF, 20f);
        // The right loop mirrors the left one about x = 50, with the opposite angle.
        Ellipse(64, 22, 17, 12.5f, 0x6B0E1EFF, -20f);
        EllipseG(36, 22, 13, 8.5f, 0xFFE27AFF, 0xF2A800FF, 20f);
        EllipseG(64, 22, 13, 8.5f, 0xFFE27AFF, 0xF2A800FF, -20f);
        Ellipse(36, 22, 5, 3, 0xB87400FF, 20f);
        Ellipse(64, 22, 5, 3, 0xB87400FF, -20f);
        RRect(10, 40, 80, 56, 9, 0x6B0E1EFF);
        RRect(4, 28, 92, 24, 8, 0x6B0E1EFF);
        RRectG(14, 44, 72, 48, 6, 0xFF6B81FF, 0xD81E3AFF);
        RRectG(8, 32, 84, 16, 5, 0xFF8FA0FF, 0xE83A55FF);
        RRect(43, 32, 14, 60, 2, 0xFFD54AFF);
        Line(47, 46, 47, 88, 2.5f, 0xFFFFFF80);
        // The knot comes after the lid and the ribbon, and covers the inner ends of the bow loops.
        CircleG(50, 29, 7, 0xFFE27AFF, 0xF2A800FF);
        Line(14, 36, 40, 36, 2.5f, 0xFFFFFF70);
    }

    private static void Clock()
    {
        Circle(21, 15, 12, 0x1E2A4FFF);
        Circle(79, 15, 12, 0x1E2A4FFF);
        CircleG(21, 15, 8, 0xFFE07AFF, 0xE39A00FF);
        CircleG(79, 15, 8, 0xFFE07AFF, 0xE39A00FF);
        Circle(50, 54, 45, 0x1E2A4FFF);
        CircleG(50, 54, 41, 0x7BBEFFFF, 0x2C69D2FF);
        CircleG(50, 54, 32, 0xFFFFFFFF, 0xE1E8F5FF);
        for (int i = 0; i < 12; i++)
        {
            float a = i * (MathF.PI / 6f);
            float c = MathF.Cos(a), s = MathF.Sin(a);
            // Each third mark is longer and thicker. The marks end at the same radius of 28.5,
            // inside the white face of 32, and just their inner end moves from 26 to 23.
            float r0 = i % 3 == 0 ? 23f : 26f;
            Line(50 + c * r0, 54 + s * r0, 50 + c * 28.5f, 54 + s * 28.5f, i % 3 == 0 ? 3.5f : 2f, 0x1E2A4FC0);
        }
        Line(50, 54, 50, 33, 5.5f, 0x1E2A4FFF);
        Line(50, 54, 65, 61, 5, 0xE8414FFF);
        // Painted after the hands to cover the place where their round ends meet.
        Circle(50, 54, 5, 0x1E2A4FFF);
        ArcBox(50, 54, 37, 3.5f, 200, 260, 0xFFFFFFA0);
    }

    private static void Burst()
    {
        // Has to stay even, since long and short rays alternate by index; an odd count would put
        // two long rays side by side where the circle closes.
        const int Rays = 14;
        for (int i = 0; i < Rays; i++)
        {
            float a = i * (2f * MathF.PI / Rays);
            // Half the ray's angle: 9 degrees for a long ray and 6 for a short one. With rays
            // about 25.7 degrees apart, a gap of some 10.7 degrees remains between neighbours.
            float half = (i % 2 == 0 ? 9f : 6f) * (MathF.PI / 180f);
            float len = i % 2 == 0 ? 50f : 40f;
            // The outer colour has an alpha of zero, so a ray fades out towards its end instead of
            // stopping at an edge.
            RadialTriangle(a, half, len, 0xFFF6C0E6, 0xFFE06000);
        }
        RadialGlow(50, 50, 34, 0xFFFFFFF0, 0xFFF0A000);
    }

    private static void Unknown(string? name)
    {
        // The set cannot tell a missing name from others without a text, so null is logged, once,
        // under this label.
        string key = name ?? "(none)";
        if (Warned.Add(key))
            Log.Warning("no art named \"" + key + "\"; showing a plain panel");
        RRect(6, 6, 88, 88, 18, 0x3C4456FF);
        RRectG(10, 10, 80, 80, 15, 0xB5BDCCFF, 0x8A93A6FF);
    }

    // ---- drawing in box units ----

    /// <summary>Turns (and scales) what follows about the box's centre: for pictures designed upright and shown tilted.</summary>
    private static void SetRotation(float degrees, float scale = 1f)
    {
        // Replaces the current turn instead of adding to it. Changing boxScale also changes Scale,
        // so curves drawn larger get segments to match.
        float a = degrees * (MathF.PI / 180f);
        rotCos = MathF.Cos(a);
        rotSin = MathF.Sin(a);
        boxScale = scale;
    }

    /// <summary>
    /// Maps a box point to local coordinates: turn and scale about (50, 50) first, then stretch to
    /// the rectangle. As y points down, a positive angle turns clockwise on screen. In a rectangle
    /// that is not square the stretch comes after the turn, so a tilted picture is also skewed.
    /// </summary>
    private static Vector2 P(float x, float y)
    {
        float dx = x - 50f, dy = y - 50f;
        float rx = 50f + (dx * rotCos - dy * rotSin) * boxScale;
        float ry = 50f + (dx * rotSin + dy * rotCos) * boxScale;
        return new Vector2(ox + rx * sx, oy + ry * sy);
    }

    /// <summary>
    /// Unpacks a colour written as 0xRRGGBBAA and multiplies each channel by the tint. 0xFFFFFFA0
    /// with a tint alpha of 0.5 gives 160 / 255 × 0.5, or about 0.31.
    /// </summary>
    private static RColor C(uint rgba) => new(
        Gfx.ToByte(((rgba >> 24) & 0xFF) / 255f * tr),
        Gfx.ToByte(((rgba >> 16) & 0xFF) / 255f * tg),
        Gfx.ToByte(((rgba >> 8) & 0xFF) / 255f * tb),
        Gfx.ToByte((rgba & 0xFF) / 255f * ta));

    /// <summary>
    /// Average local units per box unit, used for choosing segment counts. A 200 × 100 rectangle
    /// gives 1.5 without extra scaling; the absolute values keep it positive for mirrored pictures.
    /// </summary>
    private static float Scale => (MathF.Abs(sx) + MathF.Abs(sy)) * 0.5f * boxScale;

    private static void Set(Span<float> pts, int i, float x, float y)
    {
        pts[2 * i] = x;
        pts[2 * i + 1] = y;
    }

    private static void Circle(float x, float y, float r, uint col) => Ellipse(x, y, r, r, col);

    private static void CircleG(float x, float y, float r, uint top, uint bottom) => EllipseG(x, y, r, r, top, bottom);

    private static void Ellipse(float x, float y, float rx, float ry, uint col, float angle = 0f) =>
        EllipseG(x, y, rx, ry, col, col, angle);

    /// <summary>
    /// Builds the ring in box space and turns it there by angle, clockwise on screen. The segment
    /// count follows the larger radius as drawn and must not exceed the length of BoxRing.
    /// </summary>
    private static void EllipseG(float x, float y, float rx, float ry, uint top, uint bottom, float angle = 0f)
    {
        int n = Paint.CircleSegments(MathF.Max(rx, ry) * Scale);
        float a = angle * (MathF.PI / 180f);
        float c = MathF.Cos(a), s = MathF.Sin(a);
        for (int i = 0; i < n; i++)
        {
            float t = i * (2f * MathF.PI / n);
            float ex = MathF.Cos(t) * rx, ey = MathF.Sin(t) * ry;
            BoxRing[i] = new Vector2(x + ex * c - ey * s, y + ex * s + ey * c);
        }
        // The gradient spans the larger radius both ways, so it holds the ellipse at any tilt. A
        // flat, untilted one shows just its middle part: with radii 14 and 10 it runs from about
        // 14 to 86 percent.
        FanBox(BoxRing.AsSpan(0, n), new Vector2(x, y), C(top), C(bottom), y - MathF.Max(rx, ry), y + MathF.Max(rx, ry));
    }

    /// <summary>
    /// Writes its quads straight to Paint, four corners per segment, because a band with a hole
    /// cannot be filled as a fan from its centre.
    /// </summary>
    private static void Ring(float x, float y, float r0, float r1, uint col)
    {
        int n = Paint.CircleSegments(r1 * Scale);
        var color = C(col);
        Paint.BeginSolid();
        Paint.Color(color);
        for (int i = 0; i < n; i++)
        {
            float t0 = i * (2f * MathF.PI / n), t1 = (i + 1) * (2f * MathF.PI / n);
            Paint.V(P(x + MathF.Cos(t0) * r1, y + MathF.Sin(t0) * r1));
            Paint.V(P(x + MathF.Cos(t0) * r0, y + MathF.Sin(t0) * r0));
            Paint.V(P(x + MathF.Cos(t1) * r0, y + MathF.Sin(t1) * r0));
            Paint.V(P(x + MathF.Cos(t1) * r1, y + MathF.Sin(t1) * r1));
        }
        Paint.End();
    }

    /// <summary>A thick arc; angles in degrees, 0 = right, growing clockwise on screen.</summary>
    private static void ArcBox(float x, float y, float r, float width, float a0, float a1, uint col)
    {
        float s0 = a0 * (MathF.PI / 180f), s1 = a1 * (MathF.PI / 180f);
        // Takes the arc's share of a full circle's segments plus two, and at least four. If a full
        // circle had 32, a half circle would get 16 + 2 = 18.
        int n = Math.Max(4, (int)(Paint.CircleSegments(r * Scale) * MathF.Abs(s1 - s0) / (2f * MathF.PI)) + 2);
        float ri = r - width * 0.5f, ro = r + width * 0.5f;
        var color = C(col);
        Paint.BeginSolid();
        Paint.Color(color);
        for (int i = 0; i < n; i++)
        {
            float t0 = s0 + (s1 - s0) * i / n, t1 = s0 + (s1 - s0) * (i + 1) / n;
            Paint.V(P(x + MathF.Cos(t0) * ro, y + MathF.Sin(t0) * ro));
            Paint.V(P(x + MathF.Cos(t0) * ri, y + MathF.Sin(t0) * ri));
            Paint.V(P(x + MathF.Cos(t1) * ri, y + MathF.Sin(t1) * ri));
            Paint.V(P(x + MathF.Cos(t1) * ro, y + MathF.Sin(t1) * ro));
        }
        Paint.End();
        // Round ends, so arcs look like bent strokes.
        Circle(x + MathF.Cos(s0) * r, y + MathF.Sin(s0) * r, width * 0.5f, col);
        Circle(x + MathF.Cos(s1) * r, y + MathF.Sin(s1) * r, width * 0.5f, col);
    }

    private static void Line(float x0, float y0, float x1, float y1, float width, uint col)
    {
        float dx = x1 - x0, dy = y1 - y0;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        var color = C(col);
        // A line without length has no direction to divide by, so it is left as a dot made by the
        // two caps.
        if (len > 1e-4f)
        {
            // Half the width at right angles to the line. From (14, 36) to (40, 36) with width 2.5
            // this is (0, 1.25), so the bar covers y = 34.75 to 37.25, and the caps lengthen it by
            // 1.25 at each end.
            float nx = -dy / len * width * 0.5f, ny = dx / len * width * 0.5f;
            Paint.Quad(P(x0 + nx, y0 + ny), P(x0 - nx, y0 - ny), P(x1 - nx, y1 - ny), P(x1 + nx, y1 + ny), color);
        }
        Circle(x0, y0, width * 0.5f, col);
        Circle(x1, y1, width * 0.5f, col);
    }

    private static void RRect(float x, float y, float w, float h, float r, uint col) => RRectG(x, y, w, h, r, col, col);

    /// <summary>
    /// Runs the gradient over the shape's own height.
    /// </summary>
    private static void RRectG(float x, float y, float w, float h, float r, uint top, uint bottom) =>
        RRectG(x, y, w, h, r, top, bottom, y, y + h);

    /// <summary>A rounded rectangle whose gradient runs over a given height (to continue another part's).</summary>
    private static void RRectG(float x, float y, float w, float h, float r, uint top, uint bottom, float y0, float y1)
    {
        int seg = ShapeOutlines.CornerSegments(r * Scale);
        // Overwrites BoxRing and returns how many points it now holds; only that many are passed
        // on.
        int n = ShapeOutlines.RoundedRectPoints(BoxRing, x, y, w, h, r, seg);
        FanBox(BoxRing.AsSpan(0, n), new Vector2(x + w * 0.5f, y + h * 0.5f), C(top), C(bottom), y0, y1);
    }

    private static void Poly(ReadOnlySpan<float> pts, uint col) => PolyG(pts, col, col);

    /// <summary>
    /// The gradient runs from the highest to the lowest corner of this shape. The fan starts at the
    /// average of the corners, which lies inside any convex polygon; for concave shapes PolyAround
    /// takes a chosen centre.
    /// </summary>
    private static void PolyG(ReadOnlySpan<float> pts, uint top, uint bottom)
    {
        int n = ToRing(pts);
        Bounds(n, out float y0, out float y1);
        FanBox(BoxRing.AsSpan(0, n), Centroid(n), C(top), C(bottom), y0, y1);
    }

    /// <summary>
    /// For pieces of a larger part: the caller gives the range, so that neighbouring pieces match
    /// in colour.
    /// </summary>
    private static void PolyG(ReadOnlySpan<float> pts, uint top, uint bottom, float y0, float y1)
    {
        int n = ToRing(pts);
        FanBox(BoxRing.AsSpan(0, n), Centroid(n), C(top), C(bottom), y0, y1);
    }

    /// <summary>A star-shaped polygon filled as a fan around a chosen centre.</summary>
    private static void PolyAround(ReadOnlySpan<float> pts, uint top, uint bottom, float cx, float cy)
    {
        int n = ToRing(pts);
        Bounds(n, out float y0, out float y1);
        FanBox(BoxRing.AsSpan(0, n), new Vector2(cx, cy), C(top), C(bottom), y0, y1);
    }

    /// <summary>A convex polygon grown outwards by <paramref name="width"/> (mitred corners, capped when sharp).</summary>
    private static void PolyOutline(ReadOnlySpan<float> pts, float width, uint col)
    {
        int n = ToRing(pts);
        var c = Centroid(n);
        for (int i = 0; i < n; i++)
        {
            // Adding n before the remainder keeps the index positive, so point 0 gets the last
            // point as its neighbour.
            var prev = BoxRing[(i + n - 1) % n];
            var cur = BoxRing[i];
            var next = BoxRing[(i + 1) % n];
            var n1 = OutwardNormal(prev, cur, c);
            var n2 = OutwardNormal(cur, next, c);
            var m = n1 + n2;
            float len = m.Length();
            // The two edge normals cancel out when the outline doubles back on itself, which
            // leaves no direction to normalise; the first edge's normal is used instead.
            if (len < 1e-4f)
            {
                Grown[i] = cur + n1 * width;
                continue;
            }
            m /= len;
            float cos = Vector2.Dot(m, n1);
            // Dividing by the cosine keeps both edges at the full width from the old ones: at a
            // right angle a width of 4.5 moves the corner by 4.5 / 0.707, about 6.4. The floor of
            // 0.35 limits the move to about 2.9 widths, so sharp tips do not shoot far out.
            float reach = width / MathF.Max(cos, 0.35f);
            Grown[i] = cur + m * reach;
        }
        // Both colours are equal, so the range 0 to 100 has no effect.
        FanBox(Grown.AsSpan(0, n), c, C(col), C(col), 0, 100);
    }

    /// <summary>
    /// Unit normal of the edge a to b, flipped if it points towards the centre. Outlines may
    /// therefore run in either direction, as long as the centre lies inside.
    /// </summary>
    private static Vector2 OutwardNormal(Vector2 a, Vector2 b, Vector2 centre)
    {
        var e = b - a;
        var nrm = new Vector2(-e.Y, e.X);
        float len = nrm.Length();
        // Two points at the same place have no edge direction; zero avoids a division by zero.
        if (len < 1e-6f)
            return Vector2.Zero;
        nrm /= len;
        return Vector2.Dot(nrm, (a + b) * 0.5f - centre) < 0f ? -nrm : nrm;
    }

    private static void StarPoly(float x, float y, float outer, float inner, uint col) => StarPolyG(x, y, outer, inner, col, col);

    /// <summary>
    /// Ten points, alternating between the outer and inner radius, 36 degrees apart. The first is
    /// straight up, as sine is 0 there and the cosine is subtracted from y, and the rest follow
    /// clockwise.
    /// </summary>
    private static void StarPolyG(float x, float y, float outer, float inner, uint top, uint bottom)
    {
        for (int i = 0; i < 10; i++)
        {
            float a = i * (MathF.PI / 5f);
            float r = i % 2 == 0 ? outer : inner;
            BoxRing[i] = new Vector2(x + MathF.Sin(a) * r, y - MathF.Cos(a) * r);
        }
        // The lower tips lie just outer × cos 36°, about 0.81 of the radius, below the centre, so
        // the gradient ends there instead of at a full radius.
        FanBox(BoxRing.AsSpan(0, 10), new Vector2(x, y), C(top), C(bottom), y - outer, y + outer * 0.8f);
    }

    private static void RadialTriangle(float angle, float halfWidth, float length, uint inner, uint outer)
    {
        var ci = C(inner);
        var co = C(outer);
        var centre = P(50, 50);
        var a = P(50 + MathF.Cos(angle - halfWidth) * length, 50 + MathF.Sin(angle - halfWidth) * length);
        var b = P(50 + MathF.Cos(angle + halfWidth) * length, 50 + MathF.Sin(angle + halfWidth) * length);
        Paint.BeginSolid();
        Paint.Color(ci);
        Paint.V(centre);
        Paint.Color(co);
        Paint.V(a);
        Paint.V(b);
        // Vertices go out in groups of four, so the last corner is repeated and the second half of
        // the quad has no area.
        Paint.V(b);
        Paint.End();
    }

    private static void RadialGlow(float x, float y, float r, uint inner, uint outer)
    {
        var ci = C(inner);
        var co = C(outer);
        int n = Paint.CircleSegments(r * Scale);
        var centre = P(x, y);
        Paint.BeginSolid();
        // Each quad takes the centre and three rim points and so covers two segments; that is why
        // i moves by two. The colour is set again before the centre, since the rim colour is still
        // current from the quad before.
        for (int i = 0; i < n; i += 2)
        {
            Paint.Color(ci);
            Paint.V(centre);
            Paint.Color(co);
            for (int k = 0; k < 3; k++)
            {
                float t = (i + k) * (2f * MathF.PI / n);
                Paint.V(P(x + MathF.Cos(t) * r, y + MathF.Sin(t) * r));
            }
        }
        Paint.End();
    }

    /// <summary>
    /// Copies x, y pairs into BoxRing and returns the number of points. Pairs beyond the buffer and
    /// a lone last number are dropped. Centroid and Bounds read what this leaves behind, so they
    /// must run before anything else refills the ring.
    /// </summary>
    private static int ToRing(ReadOnlySpan<float> pts)
    {
        int n = Math.Min(pts.Length / 2, BoxRing.Length);
        for (int i = 0; i < n; i++)
            BoxRing[i] = new Vector2(pts[2 * i], pts[2 * i + 1]);
        return n;
    }

    /// <summary>
    /// The mean of the corner points, not of the area, so closely spaced corners pull it their way.
    /// An empty ring gives zero.
    /// </summary>
    private static Vector2 Centroid(int n)
    {
        var sum = Vector2.Zero;
        for (int i = 0; i < n; i++)
            sum += BoxRing[i];
        return n > 0 ? sum / n : sum;
    }

    /// <summary>
    /// With no points the two extremes stay swapped, which does no harm because FanBox draws
    /// nothing below three points.
    /// </summary>
    private static void Bounds(int n, out float y0, out float y1)
    {
        y0 = float.MaxValue;
        y1 = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            y0 = MathF.Min(y0, BoxRing[i].Y);
            y1 = MathF.Max(y1, BoxRing[i].Y);
        }
    }

    /// <summary>A fan over box-space points: colours from each point's box y, positions through the box mapping.</summary>
    private static void FanBox(ReadOnlySpan<Vector2> ring, Vector2 centre, RColor top, RColor bottom, float y0, float y1)
    {
        int n = ring.Length;
        if (n < 3)
            return;
        // With equal colours one Paint.Color call before the loop serves the whole shape, and Emit
        // skips the blending.
        bool flat = top.R == bottom.R && top.G == bottom.G && top.B == bottom.B && top.A == bottom.A;
        Paint.BeginSolid();
        if (flat)
            Paint.Color(top);
        for (int i = 0; i < n; i += 2)
        {
            int j = (i + 1) % n;
            // A quad covers two edges, so an odd ring has one edge left over. With five points the
            // last quad starts at 4, j wraps to 0, and k repeats j so the second triangle is
            // empty; with six, k wraps to 0 and closes the ring.
            int k = i + 2 <= n ? (i + 2) % n : j;
            // The centre is coloured by its own height like the rim points, so the gradient runs
            // from top to bottom and not outwards from the middle.
            Emit(centre, flat, top, bottom, y0, y1);
            Emit(ring[i], flat, top, bottom, y0, y1);
            Emit(ring[j], flat, top, bottom, y0, y1);
            Emit(ring[k], flat, top, bottom, y0, y1);
        }
        Paint.End();
    }

    /// <summary>
    /// Sets the colour before the vertex, as the vertex takes the current one. A range without
    /// height would divide by zero, so it uses the top colour. The gradient follows the box
    /// position before any turn, so it tilts along with a turned picture.
    /// </summary>
    private static void Emit(Vector2 box, bool flat, RColor top, RColor bottom, float y0, float y1)
    {
        if (!flat)
            Paint.Color(Paint.Lerp(top, bottom, y1 != y0 ? (box.Y - y0) / (y1 - y0) : 0f));
        Paint.V(P(box.X, box.Y));
    }
}
