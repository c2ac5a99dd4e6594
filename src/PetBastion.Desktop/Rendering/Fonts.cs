using System.IO;
using System.Threading.Tasks;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace PetBastion.Desktop.Rendering;

/// <summary>One loaded font at one size, with a managed copy of its glyph table for fast lookups.</summary>
internal sealed unsafe class GlyphFont
{
    private const int DirectRange = 0x2800;

    private readonly int[] direct = new int[DirectRange];
    private readonly Dictionary<int, int> far = new();
    private readonly Rectangle[] recs;
    private readonly int[] offsetX;
    private readonly int[] offsetY;
    private readonly float[] advance;
    private readonly int fallbackGlyph;

    public GlyphFont(Font font, bool owned)
    {
        Font = font;
        Owned = owned;
        BaseSize = font.BaseSize > 0 ? font.BaseSize : 10;
        Padding = font.GlyphPadding;
        int n = font.GlyphCount;
        recs = new Rectangle[n];
        offsetX = new int[n];
        offsetY = new int[n];
        advance = new float[n];
        Array.Fill(direct, -1);
        fallbackGlyph = 0;
        for (int i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            recs[i] = font.Recs[i];
            offsetX[i] = g.OffsetX;
            offsetY[i] = g.OffsetY;
            advance[i] = g.AdvanceX > 0 ? g.AdvanceX : recs[i].Width;
            // A codepoint the font file lacks comes back with no advance and no picture.
            bool missing = g.AdvanceX <= 0 && recs[i].Width <= 0;
            if (missing)
                continue;
            if (g.Value >= 0 && g.Value < DirectRange)
                direct[g.Value] = i;
            else
                far[g.Value] = i;
            if (g.Value == '?')
                fallbackGlyph = i;
        }
    }

    public Font Font { get; }
    public bool Owned { get; }
    public int BaseSize { get; }
    public int Padding { get; }

    /// <summary>The same glyphs as distance fields, for outlines drawn in one pass; null for Raylib's own font.</summary>
    public OutlineGlyphs? Outline { get; set; }

    /// <summary>Whether outlines of this font and its fallback can be drawn from distance fields now.</summary>
    public bool OutlineReady => Outline is { Ready: true } && (Fallback is null || Fallback.Outline is { Ready: true });

    /// <summary>Draws glyph <paramref name="glyph"/>'s outline from the distance field, as <see cref="DrawGlyph"/> places the glyph.</summary>
    public void DrawOutlineGlyph(int glyph, float x, float y, float size, RColor tint) => Outline?.DrawGlyph(glyph, x, y, size, tint);

    /// <summary>Where glyphs this font lacks are taken from (the plain family behind a display font).</summary>
    public GlyphFont? Fallback { get; set; }

    public int IndexOf(int codepoint)
    {
        if (codepoint >= 0 && codepoint < DirectRange)
            return direct[codepoint];
        return far.TryGetValue(codepoint, out int i) ? i : -1;
    }

    public bool Has(int codepoint) => IndexOf(codepoint) >= 0;

    /// <summary>The font and glyph that draw a codepoint: this one, the fallback, or this font's '?'.</summary>
    public GlyphFont Resolve(int codepoint, out int glyph)
    {
        glyph = IndexOf(codepoint);
        if (glyph >= 0)
            return this;
        if (Fallback is not null)
        {
            glyph = Fallback.IndexOf(codepoint);
            if (glyph >= 0)
                return Fallback;
        }
        glyph = fallbackGlyph;
        return this;
    }

    /// <summary>Advance of a codepoint at <paramref name="size"/> units per line.</summary>
    public float Advance(int codepoint, float size)
    {
        var f = Resolve(codepoint, out int g);
        return f.advance.Length == 0 ? 0f : f.advance[g] * (size / f.BaseSize);
    }

    /// <summary>Draws one glyph with its pen at (x, y): y is the top of the line.</summary>
    public void DrawGlyph(int glyph, float x, float y, float size, RColor tint)
    {
        if ((uint)glyph >= (uint)recs.Length)
            return;
        DrawQuad(Font.Texture, recs[glyph], new Vector2(offsetX[glyph], offsetY[glyph]), Padding, BaseSize, x, y, size, tint);
    }

    /// <summary>
    /// Draws a glyph's picture <paramref name="r"/> of an atlas made at <paramref name="baseSize"/>, with its
    /// margin <paramref name="pad"/> around it, for a pen at (x, y) and a line of <paramref name="size"/>.
    /// </summary>
    public static void DrawQuad(Texture2D texture, Rectangle r, Vector2 offset, float pad, int baseSize, float x, float y, float size, RColor tint)
    {
        if (r.Width <= 0f || r.Height <= 0f)
            return;
        float scale = size / baseSize;
        var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
        var dst = new Rectangle(x + (offset.X - pad) * scale, y + (offset.Y - pad) * scale,
            (r.Width + 2f * pad) * scale, (r.Height + 2f * pad) * scale);
        Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, tint);
        FrameStats.Glyphs++;
    }
}

/// <summary>
/// The game's fonts: a real TrueType face found on the system, loaded lazily at a few sizes so the
/// glyphs are always drawn at or below their loaded size. Without any usable face, Raylib's own font.
/// </summary>
internal static class Fonts
{
    /// <summary>The sizes fonts are loaded at; text picks the smallest at or above its pixel size.</summary>
    public static readonly int[] Buckets = { 16, 24, 32, 48, 64, 96, 128 };

    private const int MetricsBucket = 4; // 64 px: fine enough that rounded advances do not show

    // Candidate families, best first: (bold file, regular file). Rounded display faces lead.
    private static readonly (string Bold, string Regular)[] Families =
    {
        ("Comfortaa-Bold.ttf", "Comfortaa-Regular.ttf"),
        ("Dosis-ExtraBold.ttf", "Dosis-Medium.ttf"),
        ("Dosis-ExtraBold.otf", "Dosis-Medium.otf"),
        ("Dosis-Bold.ttf", "Dosis-Regular.ttf"),
        ("Dosis-Bold.otf", "Dosis-Book.otf"),
        ("Nunito-ExtraBold.ttf", "Nunito-Regular.ttf"),
        ("Nunito-Bold.ttf", "Nunito-Regular.ttf"),
        ("VarelaRound-Regular.ttf", "VarelaRound-Regular.ttf"),
        // macOS ships a rounded Arial in /System/Library/Fonts/Supplemental.
        ("Arial Rounded Bold.ttf", "Arial.ttf"),
        ("DejaVuSans-Bold.ttf", "DejaVuSans.ttf"),
        ("LiberationSans-Bold.ttf", "LiberationSans-Regular.ttf"),
        ("NotoSans-Bold.ttf", "NotoSans-Regular.ttf"),
        // Windows (C:\Windows\Fonts): Segoe UI, then Arial and Verdana.
        ("segoeuib.ttf", "segoeui.ttf"),
        ("arialbd.ttf", "arial.ttf"),
        ("verdanab.ttf", "verdana.ttf"),
        // macOS's plain faces.
        ("Arial Bold.ttf", "Arial.ttf"),
        ("Verdana Bold.ttf", "Verdana.ttf"),
    };

    /// <summary>The rounded display faces; past them the game falls back to a plain face.</summary>
    private const int DisplayFaces = 9;

    // Faces with wide coverage, used behind a display face for the glyphs it lacks.
    private static readonly (string Bold, string Regular)[] Plain =
    {
        ("DejaVuSans-Bold.ttf", "DejaVuSans.ttf"),
        ("LiberationSans-Bold.ttf", "LiberationSans-Regular.ttf"),
        ("NotoSans-Bold.ttf", "NotoSans-Regular.ttf"),
        ("segoeuib.ttf", "segoeui.ttf"),
        ("arialbd.ttf", "arial.ttf"),
        ("Arial Bold.ttf", "Arial.ttf"),
    };

    private static readonly GlyphFont?[,] Primary = new GlyphFont?[2, Buckets.Length];
    private static readonly GlyphFont?[,] Backup = new GlyphFont?[2, Buckets.Length];
    private static readonly string?[] PrimaryPath = new string?[2];
    private static readonly string?[] BackupPath = new string?[2];
    private static int[] codepoints = Array.Empty<int>();
    private static GlyphFont? defaultFont;
    private static bool failed;

    // Raylib's own margin round each glyph in a font atlas.
    private const int AtlasPadding = 4;

    private static Task? preparing;
    private static readonly Dictionary<string, FontRaster> Prepared = new(StringComparer.Ordinal);

    // The metrics faces made from their rasters before any upload: the same advances, no texture.
    private static readonly GlyphFont?[] Measuring = new GlyphFont?[2];

    // The bold sizes the first screens draw their text at in the default window: rasterised on a worker after
    // the metrics faces, so that the first frame only uploads them (some 10 ms of the main thread otherwise),
    // and their outline fields started with them, so that they are more likely ready for the first frame.
    private static readonly int[] EarlyBuckets = { 0, 1, 2 };
    private static Task? preparingEarly;
    private static readonly Dictionary<(string Path, int Size), (FontRaster Raster, OutlineGlyphs Outline)> PreparedEarly = new();

    /// <summary>
    /// Finds the faces and rasterises the ones text is measured with on a worker, while the window opens: none
    /// of it needs GL. <see cref="Init"/> then only uploads them.
    /// </summary>
    public static void Prepare() => preparing = Task.Run(() =>
    {
        if (!Find())
            return;
        foreach (string? path in new[] { PrimaryPath[1], PrimaryPath[0], BackupPath[1], BackupPath[0] })
        {
            if (path is not null && !Prepared.ContainsKey(path) && FontRaster.Make(path, Buckets[MetricsBucket], codepoints, AtlasPadding) is { } r)
            {
                // The glyphs' own pictures are in the atlas now.
                r.DropGlyphPictures(codepoints.Length);
                Prepared[path] = r;
            }
        }
        for (int style = 0; style < 2; style++)
        {
            var face = MeasuringFace(PrimaryPath[style] ?? PrimaryPath[1]);
            if (face is null)
                return;
            face.Fallback = MeasuringFace(BackupPath[style] ?? BackupPath[1]);
            Measuring[style] = face;
        }
        preparingEarly = Task.Run(PrepareEarly);
    });

    private static void PrepareEarly()
    {
        foreach (int b in EarlyBuckets)
        {
            foreach (string? path in new[] { PrimaryPath[1], BackupPath[1] })
            {
                if (path is null)
                    continue;
                var outline = OutlineGlyphs.Start(path, Buckets[b], codepoints);
                if (FontRaster.Make(path, Buckets[b], codepoints, AtlasPadding) is { } r)
                {
                    r.DropGlyphPictures(codepoints.Length);
                    PreparedEarly[(path, Buckets[b])] = (r, outline);
                }
            }
        }
    }

    /// <summary>The raster and outline made ahead for this face and size, if there are (waits for the worker making them).</summary>
    private static bool TakeEarly(string path, int size, out FontRaster raster, out OutlineGlyphs? outline)
    {
        raster = null!;
        outline = null;
        var task = preparingEarly;
        if (task is null)
            return false;
        task.Wait();
        if (!PreparedEarly.Remove((path, size), out var early))
            return false;
        (raster, outline) = early;
        return true;
    }

    private static unsafe GlyphFont? MeasuringFace(string? path)
    {
        if (path is null || !Prepared.TryGetValue(path, out var r))
            return null;
        var font = new Font { BaseSize = Buckets[MetricsBucket], GlyphCount = codepoints.Length, GlyphPadding = AtlasPadding, Recs = r.Recs, Glyphs = r.Glyphs };
        return new GlyphFont(font, owned: false);
    }

    /// <summary>
    /// Waits for <see cref="Prepare"/> and tells whether text can be measured already, before the window's fonts
    /// are uploaded (false: no face was found or rasterised, and measuring must wait for <see cref="Init"/>).
    /// </summary>
    public static bool WaitForMeasuring()
    {
        var task = preparing;
        if (task is null)
            return false;
        task.Wait();
        return Measuring[0] is not null && Measuring[1] is not null;
    }

    /// <summary>Finds the faces and loads the ones text is measured with.</summary>
    public static void Init()
    {
        bool found;
        if (preparing is not null)
        {
            preparing.Wait();
            found = !failed;
        }
        else
            found = Find();
        if (found && Load(1, MetricsBucket) is not null)
            Load(0, MetricsBucket);
        foreach (var r in Prepared.Values)
            r.Free(codepoints.Length);
        Prepared.Clear();
    }

    /// <summary>Picks the faces; false (and the built-in font from then on) when there is none.</summary>
    private static bool Find()
    {
        codepoints = BuildCodepoints();
        var files = IndexFontFiles();
        if (!Pick(files, Families, out PrimaryPath[1], out PrimaryPath[0]))
        {
            failed = true;
            Log.Warning("fonts: no TrueType font found on this machine; using Raylib's built-in font (install fonts-dejavu-core for nicer text)");
            return false;
        }
        // A display face gets a plain face behind it for the symbols it does not carry.
        if (Pick(files, Plain, out string? plainBold, out string? plainRegular) && plainBold != PrimaryPath[1])
        {
            BackupPath[1] = plainBold;
            BackupPath[0] = plainRegular;
        }
        bool display = false;
        for (int i = 0; i < DisplayFaces && i < Families.Length; i++)
            display |= files.ContainsKey(Families[i].Bold.ToUpperInvariant());
        Log.Info("fonts: " + PrimaryPath[1] + (BackupPath[1] is not null ? " (symbols from " + BackupPath[1] + ")" : "")
            + (display ? "" : " (no rounded display face found; falling back to this plain one)"));
        return true;
    }

    /// <summary>A face rasterised in memory, uploaded; its raster then belongs to the font.</summary>
    private static unsafe Font Upload(FontRaster r, int size)
    {
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = codepoints.Length,
            GlyphPadding = AtlasPadding,
            Texture = AlphaAtlas.Upload(r.Atlas, r.Recs, codepoints.Length, AtlasPadding),
            Recs = r.Recs,
            Glyphs = r.Glyphs,
        };
        Raylib.UnloadImage(r.Atlas);
        r.Atlas = default;
        r.Recs = null;
        r.Glyphs = null;
        return font;
    }

    /// <summary>The font text is measured with (its advances scale to any size).</summary>
    public static GlyphFont Metrics(bool bold)
    {
        int style = bold ? 1 : 0;
        return Primary[style, MetricsBucket] ?? (failed ? null : Measuring[style]) ?? Get(bold, Buckets[MetricsBucket]);
    }

    /// <summary>The font to draw glyphs of <paramref name="pixels"/> pixels per line with.</summary>
    public static GlyphFont Get(bool bold, float pixels)
    {
        if (failed)
            return DefaultFont();
        int b = 0;
        while (b < Buckets.Length - 1 && Buckets[b] < pixels)
            b++;
        int style = bold ? 1 : 0;
        return Primary[style, b] ?? Load(style, b) ?? DefaultFont();
    }

    public static void Unload()
    {
        for (int s = 0; s < 2; s++)
        {
            for (int b = 0; b < Buckets.Length; b++)
            {
                Release(Primary[s, b]);
                Release(Backup[s, b]);
                Primary[s, b] = null;
                Backup[s, b] = null;
            }
        }
        defaultFont = null;
        preparing = null;
        preparingEarly?.Wait();
        preparingEarly = null;
        foreach (var (r, outline) in PreparedEarly.Values)
        {
            r.Free(codepoints.Length);
            outline.Unload();
        }
        PreparedEarly.Clear();
        Measuring[0] = Measuring[1] = null;
    }

    private static void Release(GlyphFont? f)
    {
        if (f is not null && f.Owned)
            Raylib.UnloadFont(f.Font);
        f?.Outline?.Unload();
    }

    private static GlyphFont? Load(int style, int bucket)
    {
        if (failed)
            return null;
        string path = PrimaryPath[style] ?? PrimaryPath[1]!;
        var font = LoadChecked(path, Buckets[bucket], Primary[style, MetricsBucket]?.Outline);
        if (font is null)
        {
            failed = true;
            Log.Warning("fonts: " + path + " did not load; using Raylib's built-in font");
            return null;
        }
        string? backup = BackupPath[style] ?? BackupPath[1];
        if (backup is not null)
        {
            font.Fallback = LoadChecked(backup, Buckets[bucket], Backup[style, MetricsBucket]?.Outline);
            Backup[style, bucket] = font.Fallback;
        }
        Primary[style, bucket] = font;
        return font;
    }

    /// <summary>
    /// One face at one size. Past the metrics size its outlines come from <paramref name="sharedOutline"/>, the
    /// field made at that size: a distance field scales up smoothly, and the big sizes' own fields were the
    /// largest pictures the game made (4096×2048 at 128 px, with three times that in passing while made).
    /// </summary>
    private static unsafe GlyphFont? LoadChecked(string path, int size, OutlineGlyphs? sharedOutline = null)
    {
        // Raylib warns about every glyph taller than the size it was asked for; that is expected here.
        Font font;
        OutlineGlyphs? early = null;
        if (size == Buckets[MetricsBucket] && Prepared.Remove(path, out var raster))
            font = Upload(raster, size);
        else if (TakeEarly(path, size, out raster, out early))
            font = Upload(raster, size);
        else
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            raster = FontRaster.Make(path, size, codepoints, AtlasPadding);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (raster is null)
                return null;
            font = Upload(raster, size);
        }
        var builtIn = Raylib.GetFontDefault();
        // A failed load hands back the built-in font (base size 10) instead of an error.
        if (font.Texture.Id == 0 || font.Texture.Id == builtIn.Texture.Id || font.BaseSize != size || font.GlyphCount != codepoints.Length)
        {
            if (font.Texture.Id != 0 && font.Texture.Id != builtIn.Texture.Id)
                Raylib.UnloadFont(font);
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // Each glyph's own picture stays with the font after its atlas is uploaded; text is drawn from the atlas.
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        var outline = size > Buckets[MetricsBucket] && sharedOutline is not null ? sharedOutline : early ?? OutlineGlyphs.Start(path, size, codepoints);
        return new GlyphFont(font, owned: true) { Outline = outline };
    }

    private static GlyphFont DefaultFont() => defaultFont ??= new GlyphFont(Raylib.GetFontDefault(), owned: false);

    private static int[] BuildCodepoints()
    {
        var list = new List<int>(260);
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 160; c < 256; c++)
            list.Add(c);
        int[] extra =
        {
            0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2212, 0x221E, 0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2716, 0x00D7,
        };
        foreach (int c in extra)
        {
            if (!list.Contains(c))
                list.Add(c);
        }
        return list.ToArray();
    }

    private static bool Pick(Dictionary<string, string> files, (string Bold, string Regular)[] families, out string? bold, out string? regular)
    {
        foreach (var (b, r) in families)
        {
            if (files.TryGetValue(b.ToUpperInvariant(), out string? bp))
            {
                bold = bp;
                regular = files.TryGetValue(r.ToUpperInvariant(), out string? rp) ? rp : bp;
                return true;
            }
        }
        bold = regular = null;
        return false;
    }

    /// <summary>Every .ttf/.otf under the usual font folders of the three platforms, by upper-cased file name.</summary>
    private static Dictionary<string, string> IndexFontFiles()
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string windows = Environment.GetFolderPath(Environment.SpecialFolder.Windows);
        var roots = new List<string>
        {
            "/usr/share/fonts",
            "/usr/local/share/fonts",
            "/System/Library/Fonts/Supplemental",
            "/System/Library/Fonts",
            "/Library/Fonts",
        };
        if (!string.IsNullOrEmpty(home))
        {
            roots.Add(Path.Combine(home, ".local", "share", "fonts"));
            roots.Add(Path.Combine(home, ".fonts"));
            roots.Add(Path.Combine(home, "Library", "Fonts"));
        }
        if (!string.IsNullOrEmpty(windows))
            roots.Add(Path.Combine(windows, "Fonts"));
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 6 };
        foreach (string root in roots)
        {
            if (!Directory.Exists(root))
                continue;
            try
            {
                foreach (string f in Directory.EnumerateFiles(root, "*", options))
                {
                    string ext = Path.GetExtension(f);
                    if (!ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".otf", StringComparison.OrdinalIgnoreCase))
                        continue;
                    files.TryAdd(Path.GetFileName(f).ToUpperInvariant(), f);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("fonts: cannot look into " + root + ": " + e.Message);
            }
        }
        return files;
    }
}

/// <summary>A face rasterised into an atlas in memory (no GL): its glyphs, their places and the atlas picture.</summary>
internal sealed unsafe class FontRaster
{
    public GlyphInfo* Glyphs;
    public Rectangle* Recs;
    public Raylib_cs.Image Atlas;

    /// <summary>The face at <paramref name="size"/> with <paramref name="padding"/> round each glyph; null if the file or the atlas fails.</summary>
    public static FontRaster? Make(string path, int size, int[] codepoints, int padding)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* f = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(f, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
            return null;
        Rectangle* recs = null;
        var r = new FontRaster { Glyphs = glyphs };
        r.Atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, padding, 0);
        r.Recs = recs;
        if (r.Atlas.Data == null || recs == null || r.Atlas.Width <= 0 || r.Atlas.Height <= 0)
        {
            r.Free(codepoints.Length);
            return null;
        }
        return r;
    }

    public void DropGlyphPictures(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(Glyphs[i].Image);
            Glyphs[i].Image = default;
        }
    }

    public void Free(int count)
    {
        if (Atlas.Data != null)
            Raylib.UnloadImage(Atlas);
        if (Recs != null)
            Raylib.MemFree(Recs);
        if (Glyphs != null)
            Raylib.UnloadFontData(Glyphs, count);
        Atlas = default;
        Recs = null;
        Glyphs = null;
    }
}
