using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using TaigaEngine.Gpu;
using RColor = Raylib_cs.Color;

namespace TaigaEngine;

/// <summary>
/// Draws the interface in the window, on top of the 3D view. The window host calls
/// <see cref="Draw"/>(screenWidth, screenHeight) once per frame after the 3D pass; nothing here runs on the
/// headless host.
/// Every enabled root canvas is drawn in ascending sorting order, its active objects in hierarchy order
/// (parents under children, earlier siblings under later ones): images (tint, fill, rotation, scale), texts
/// in the bundled font, touch pads with a colour, and plain looks for sliders, scroll bars and toggles that
/// have no parts of their own. Scroll views and masks clip what lies inside them.
/// </summary>
public static class UiRenderer
{
    const int FontAtlasSize = 64;
    /// <summary>
    /// The one window's fonts, the scissor rectangle in force and the interface size of this frame: the process
    /// has one window and one GL context, so these are the process's, not a run's.
    /// </summary>
    [ProcessWide]
    sealed class Drawing
    {
        internal Font regular, bold;
        internal bool fontsTried, regularOk, boldOk;
        internal Rect? clip;
        internal float interfaceSize = 1f;
        /// <summary>The pictures already reported as unshowable, and the lists each frame's look-ups walk into.</summary>
        internal readonly HashSet<string> reported = new(StringComparer.Ordinal);
        internal readonly List<SceneObject> drawList = new(), drawModals = new();
    }

    static readonly Drawing one = new();
    static readonly ConditionalWeakTable<Text, WrapCache> wraps = new();

    /// <summary>
    /// The last wrapping of one Text: the inputs it was made from, and the resulting lines with
    /// their measured widths.
    /// </summary>
    sealed class WrapCache
    {
        public string text = "";
        public float size, width;
        public bool wrap, isBold;
        public List<(string line, float width)> lines = new();
    }

    public static void Draw(int screenWidth, int screenHeight)
    {
        if (screenWidth > 0 && screenHeight > 0) Canvas.screenSize = new Vector2(screenWidth, screenHeight);
        // The player's interface size, read once a frame.
        one.interfaceSize = DisplaySettings.interfaceSize;
        LoadFonts();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            foreach (var o in UiTree.DrawOrder(one.drawList, one.drawModals))
            {
                SetClip(UiTree.ClipOf(o));
                if (o.GetComponent<ModalPanel>() is { } modal && modal.isActiveAndEnabled) DrawDim(modal.dim);
                DrawObject(o);
            }
        }
        finally
        {
            SetClip(null);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    static void DrawDim(Color c)
    {
        if (c.a <= 0) return;
        SetClip(null);
        Raylib.DrawRectangle(0, 0, (int)Canvas.screenSize.X, (int)Canvas.screenSize.Y, ToRaylib(c));
    }

    static void SetClip(Rect? r)
    {
        if (r == one.clip) return;
        if (one.clip.HasValue) Raylib.EndScissorMode();
        one.clip = r;
        if (r is { } c) Raylib.BeginScissorMode((int)MathF.Floor(c.x), (int)MathF.Floor(c.y), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
    }

    static void LoadFonts()
    {
        if (one.fontsTried) return;
        one.fontsTried = true;
        var codepoints = Codepoints();
        one.regularOk = Load("Fonts/DejaVuSans.ttf", codepoints, out one.regular);
        one.boldOk = Load("Fonts/DejaVuSans-Bold.ttf", codepoints, out one.bold);
        if (!one.regularOk) one.regular = Raylib.GetFontDefault();
        if (!one.boldOk) one.bold = one.regular;
    }

    static bool Load(string path, int[] codepoints, out Font font)
    {
        font = default;
        var bytes = Resources.LoadBytes(path);
        if (bytes == null) { Log.Error("Font {0} is missing; texts fall back to the built-in font (no Cyrillic)", path); return false; }
        font = Raylib.LoadFontFromMemory(".ttf", bytes, FontAtlasSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font)) { Log.Error("Font {0} could not be read", path); return false; }
        // Glyphs are rasterised once at FontAtlasSize and scaled to each text's size, so without
        // filtering the edges would look jagged.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return true;
    }

    /// <summary>ASCII, Latin-1, Cyrillic, general punctuation (dashes, quotes, ellipsis), and a few signs.</summary>
    internal static int[] Codepoints()
    {
        // Only characters listed here get a glyph in the atlas, so text in another script needs
        // its range added. The present ranges give 95 + 96 + 249 + 43 + 11 = 494 glyphs.
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        // Cyrillic without the combining signs (U+0483..0489), which only stretch the glyph atlas.
        for (int c = 0x400; c <= 0x4FF; c++) if (c is < 0x483 or > 0x489) list.Add(c);
        for (int c = 0x2010; c <= 0x203A; c++) list.Add(c);
        list.AddRange([0x20AC, 0x20BD, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713]);
        return list.ToArray();
    }

    static void DrawObject(SceneObject o)
    {
        // Graphics are painted in component order, then the plain control looks, then the focus
        // frame, so later ones cover earlier ones. A plain look is used only when the control has
        // no part objects assigned, otherwise it would be drawn twice.
        foreach (var c in o.AllComponents)
        {
            if (c is not Graphic g || !g.enabled) continue;
            switch (g)
            {
                case Image img: DrawImage(o, img); break;
                case Text t: DrawText(o, t); break;
                case TouchPad pad when pad.color.a > 0: DrawRect(o, UiLayout.LayoutRect(o), pad.drawColor); break;
            }
        }
        if (o.GetComponent<Slider>() is { } s && s.isActiveAndEnabled && s.fillRect == null && s.handleRect == null) DrawPlainSlider(o, s);
        if (o.GetComponent<Scrollbar>() is { } sb && sb.isActiveAndEnabled && sb.handleRect == null) DrawPlainScrollbar(o, sb);
        if (o.GetComponent<Toggle>() is { } tg && tg.isActiveAndEnabled && tg.checkmark == null && tg.isOn) DrawPlainCheck(o, tg);
        if (o.GetComponent<Selectable>() is { isFocused: true }) DrawFocusFrame(o);
    }

    // The highlight tint alone is too faint to follow with keys or a gamepad.
    static void DrawFocusFrame(SceneObject o)
    {
        var r = UiLayout.LayoutRect(o);
        // The frame lies wholly outside the rectangle. Its thickness follows the canvas scale but
        // stays at least 2: a scale of 0.5 gives 1.5, raised to 2. The top and bottom bars are
        // widened by the thickness at both ends to fill the corners.
        float t = Math.Max(2f, 3f * UiLayout.ScaleOf(o));
        var c = new Color(1f, 0.85f, 0.3f);
        DrawRect(o, new Rect(r.x - t, r.y - t, r.width + 2 * t, t), c);
        DrawRect(o, new Rect(r.x - t, r.yMax, r.width + 2 * t, t), c);
        DrawRect(o, new Rect(r.x - t, r.y, t, r.height), c);
        DrawRect(o, new Rect(r.xMax, r.y, t, r.height), c);
    }

    /// <summary>
    /// Clamps first, since a value outside 0 to 1 would not fit in a byte, then adds a half so the
    /// cast rounds to nearest: 0.5 becomes 127.5 + 0.5 = 128.
    /// </summary>
    static RColor ToRaylib(Color c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    // Images

    static void DrawImage(SceneObject o, Image img)
    {
        var color = img.drawColor;
        if (color.a <= 0) return;
        var r = UiLayout.LayoutRect(o);
        uint tex = Rlgl.GetTextureIdDefault();
        bool flipped = false;
        if (img.sprite != null)
        {
            if (GpuTextures.TryGet(img.sprite, out var t, out flipped))
            {
                tex = t.Id;
                if (img.preserveAspect && t.Width > 0 && t.Height > 0) r = Fit(r, (float)t.Width / t.Height);
            }
            else if (one.reported.Add(img.sprite.path)) Log.Warning("Image {0}: picture {1} cannot be shown", o.name, img.sprite.path);
        }
        var m = UiLayout.Matrix(o);
        float f = img.shownFill;
        if (f <= 0) return;
        var rc = ToRaylib(color);
        if (f >= 1f || img.fillMethod != FillMethod.Radial360)
        {
            float x0 = r.x, x1 = r.xMax, y0 = r.y, y1 = r.yMax, u0 = 0, u1 = 1, v0 = 0, v1 = 1;
            if (f < 1f && img.fillMethod == FillMethod.Horizontal)
            {
                if (img.fillOrigin == 1) { x0 = x1 - r.width * f; u0 = 1 - f; }
                else { x1 = x0 + r.width * f; u1 = f; }
            }
            else if (f < 1f && img.fillMethod == FillMethod.Vertical)
            {
                if (img.fillOrigin == 1) { y1 = y0 + r.height * f; v1 = f; }
                else { y0 = y1 - r.height * f; v0 = 1 - f; }
            }
            if (flipped) (v0, v1) = (1 - v0, 1 - v1);
            Quad(tex, m, rc, (new(x0, y0), new(u0, v0)), (new(x0, y1), new(u0, v1)), (new(x1, y1), new(u1, v1)), (new(x1, y0), new(u1, v0)));
            return;
        }
        Radial(tex, m, rc, r, f, img.fillOrigin, img.fillClockwise, flipped);
    }

    /// <summary>
    /// Gives the largest centred rectangle of the wanted width-to-height ratio inside r. A 200 by
    /// 100 area with aspect 1 gives 100 by 100, moved 50 to the right. Zero height returns
    /// unchanged, which avoids dividing by it.
    /// </summary>
    static Rect Fit(Rect r, float aspect)
    {
        if (r.height <= 0) return r;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) / 2, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) / 2, r.width, h);
    }

    static void DrawRect(SceneObject o, Rect r, Color c)
    {
        if (c.a <= 0 || r.width <= 0 || r.height <= 0) return;
        var m = UiLayout.Matrix(o);
        var rc = ToRaylib(c);
        Quad(Rlgl.GetTextureIdDefault(), m, rc, (new(r.x, r.y), Vector2.Zero), (new(r.x, r.yMax), Vector2.UnitY), (new(r.xMax, r.yMax), Vector2.One), (new(r.xMax, r.y), Vector2.UnitX));
    }

    /// <summary>
    /// Corners must go round the outline in order, or the quad crosses itself. The texture is set
    /// before Begin and reset to 0 afterwards, so later untextured drawing doesn't pick it up.
    /// </summary>
    static void Quad(uint tex, Matrix3x2 m, RColor c, (Vector2 p, Vector2 uv) a, (Vector2 p, Vector2 uv) b, (Vector2 p, Vector2 uv) d, (Vector2 p, Vector2 uv) e)
    {
        Rlgl.SetTexture(tex);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(m, a); Vertex(m, b); Vertex(m, d); Vertex(m, e);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Matrix3x2 m, (Vector2 p, Vector2 uv) v)
    {
        // The matrix is applied here and not through the render state, so objects with different
        // transforms can share a batch. The texture coordinate must be sent before its vertex,
        // which takes the current one.
        var q = Vector2.Transform(v.p, m);
        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
        Rlgl.Vertex2f(q.X, q.Y);
    }

    /// <summary>
    /// A radial fill: the part of the rectangle swept from the origin side (0 bottom, 1 right, 2 top, 3 left)
    /// through fill × 360 degrees, drawn as a fan whose outline follows the rectangle's edges and corners.
    /// </summary>
    internal static List<Vector2> RadialOutline(Rect r, float fill, int origin, bool clockwise)
    {
        var c = r.center;
        float hw = r.width / 2, hh = r.height / 2;
        // Angles are in degrees clockwise from "up", while y grows downwards. For a 100 by 100
        // square, fill 0.25, origin 2 and clockwise, the sweep is 90: the outline is the centre,
        // the top middle, the corner at 45 and the right middle.
        float start = origin switch { 0 => 180f, 1 => 90f, 3 => 270f, _ => 0f };
        float sweep = Math.Clamp(fill, 0f, 1f) * 360f * (clockwise ? 1 : -1);
        var angles = new List<float> { 0f };
        foreach (var (x, y) in new[] { (hw, -hh), (hw, hh), (-hw, hh), (-hw, -hh) })
        {
            // Corners as clockwise angles from "up", relative to the start.
            float a = MathX.Wrap360(MathF.Atan2(x, -y) * MathX.Rad2Deg - start);
            // An anticlockwise sweep is negative, so corner angles move to the same side of zero:
            // 315 becomes -45. Sorting by absolute value then puts the points in sweep order for
            // both directions.
            float rel = clockwise ? a : a - 360f;
            if (MathF.Abs(rel) < MathF.Abs(sweep)) angles.Add(rel);
        }
        angles.Add(sweep);
        angles.Sort((p, q) => MathF.Abs(p).CompareTo(MathF.Abs(q)));
        var pts = new List<Vector2> { c };
        foreach (var rel in angles)
        {
            float th = (start + rel) * MathX.Deg2Rad;
            var dir = new Vector2(MathF.Sin(th), -MathF.Cos(th));
            // Distance from the centre to the nearer of the side and the top or bottom edge along
            // this direction. The guard keeps a ray parallel to an edge from dividing by almost
            // zero.
            float t = Math.Min(MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue, MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue);
            pts.Add(c + dir * t);
        }
        return pts;
    }

    static void Radial(uint tex, Matrix3x2 m, RColor col, Rect r, float fill, int origin, bool clockwise, bool flipped)
    {
        var pts = RadialOutline(r, fill, origin, clockwise);
        Vector2 Uv(Vector2 p)
        {
            var uv = new Vector2(r.width > 0 ? (p.X - r.x) / r.width : 0, r.height > 0 ? (p.Y - r.y) / r.height : 0);
            return flipped ? uv with { Y = 1 - uv.Y } : uv;
        }
        // Point 0 is the centre and is shared by each triangle of the fan, so n points give n - 2
        // triangles.
        for (int i = 1; i + 1 < pts.Count; i++)
        {
            // Triangles as quads with a repeated corner: the library batches quads without switching modes.
            Quad(tex, m, col, (pts[0], Uv(pts[0])), (pts[i], Uv(pts[i])), (pts[i + 1], Uv(pts[i + 1])), (pts[i + 1], Uv(pts[i + 1])));
        }
    }

    // Text

    static bool SharesWithKeyHint(SceneObject o)
    {
        if (o.name is not ("Label" or "Key") || o.transform.parent is not { } p) return false;
        return p.Find("Label")?.sceneObject.GetComponent<Text>() is { text.Length: > 0 }
            && p.Find("Key")?.sceneObject.GetComponent<Text>() is { text.Length: > 0 };
    }

    static float Widest(Font font, string text, float size)
    {
        float widest = 0;
        foreach (var para in text.Split('\n')) widest = MathF.Max(widest, Raylib.MeasureTextEx(font, para, size, Spacing(size)).X);
        return widest;
    }

    static void DrawText(SceneObject o, Text t)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        var color = t.drawColor;
        if (color.a <= 0) return;
        var r = UiLayout.LayoutRect(o);
        if (t.fontSize <= 0) return;
        float scale = UiLayout.ScaleOf(o);
        float size = UiLayout.TextPixels(t.fontSize, scale, one.interfaceSize);
        if (size < 1f) return;
        var font = t.bold ? one.bold : one.regular;
        float normal = UiLayout.TextPixels(t.fontSize, scale, 1f);
        // A button's label and its key hint share the button: neither grows, so they keep clear of each other.
        if (size > normal && SharesWithKeyHint(o)) size = normal;
        if (size > normal && r.width > 0)
        {
            // A larger interface grows a label only as far as its box has room: a line that fits at the normal
            // size stays one line rather than spilling out of its button.
            float widest = Widest(font, t.text, size);
            if (widest > r.width && Widest(font, t.text, normal) <= r.width) size = MathF.Max(normal, size * r.width / widest * 0.99f);
        }
        if (t.shrinkToFit && r.width > 0)
        {
            // The spacing grows with the size, so the width does too: one measure gives the size that fits.
            float widest = Widest(font, t.text, size);
            if (widest > r.width) size *= r.width / widest * 0.99f;
        }
        var lines = Wrap(t, font, size, r.width);
        float lineH = size * (t.lineSpacing > 0 ? t.lineSpacing : 1f) * 1.15f;
        int a = (int)t.alignment;
        float fx = (a % 3) / 2f, fy = (a / 3) / 2f;
        float y = r.y + (r.height - lineH * lines.Count) * fy + (lineH - size) / 2f;
        var m = UiLayout.Matrix(o);
        float sy = new Vector2(m.M21, m.M22).Length();
        float rot = MathF.Atan2(m.M12, m.M11) * MathX.Rad2Deg;
        var rc = ToRaylib(color);
        foreach (var (line, w) in lines)
        {
            if (line.Length > 0)
            {
                var p = Vector2.Transform(new Vector2(r.x + (r.width - w) * fx, y), m);
                Raylib.DrawTextPro(font, line, p, Vector2.Zero, rot, size * sy, Spacing(size), rc);
            }
            y += lineH;
        }
    }

    static float Spacing(float size) => one.regularOk ? 0f : size / 10f;

    static List<(string, float)> Wrap(Text t, Font font, float size, float width)
    {
        var cache = wraps.GetOrCreateValue(t);
        // Measuring is costly, so lines are reused until an input that affects breaking changes;
        // colour and alignment are not among them. Callers get the cached list itself and must not
        // change it.
        if (cache.text == t.text && cache.size == size && cache.width == width && cache.wrap == t.wrapping && cache.isBold == t.bold) return cache.lines;
        cache.text = t.text; cache.size = size; cache.width = width; cache.wrap = t.wrapping; cache.isBold = t.bold;
        var lines = new List<(string, float)>();
        float Measure(string s) => Raylib.MeasureTextEx(font, s, size, Spacing(size)).X;
        foreach (var para in t.text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (!t.wrapping || width <= 0 || Measure(para) <= width) { lines.Add((para, Measure(para))); continue; }
            var line = "";
            foreach (var word in para.Split(' '))
            {
                var tryLine = line.Length == 0 ? word : line + " " + word;
                // A word wider than the space still gets a line of its own and sticks out, as
                // words are not split. With width 100, "aa bb" at 90 and "aa bb cc" at 130, the
                // lines are "aa bb" and "cc".
                if (line.Length > 0 && Measure(tryLine) > width)
                {
                    lines.Add((line, Measure(line)));
                    line = word;
                }
                else line = tryLine;
            }
            lines.Add((line, Measure(line)));
        }
        cache.lines = lines;
        return lines;
    }

    // Plain looks for controls without parts of their own

    static void DrawPlainSlider(SceneObject o, Slider s)
    {
        var r = UiLayout.LayoutRect(o);
        float n = s.normalizedValue;
        var tint = s.currentTint;
        Rect fill = s.direction switch
        {
            SliderDirection.LeftToRight => r with { width = r.width * n },
            SliderDirection.RightToLeft => new Rect(r.xMax - r.width * n, r.y, r.width * n, r.height),
            SliderDirection.TopToBottom => r with { height = r.height * n },
            _ => new Rect(r.x, r.yMax - r.height * n, r.width, r.height * n),
        };
        // A graphic on the same object was already painted by DrawObject and serves as the track,
        // so the dark one would cover it.
        if (o.GetComponent<Graphic>() == null) DrawRect(o, r, new Color(0.1f, 0.1f, 0.1f, 0.6f));
        DrawRect(o, fill, new Color(0.35f, 0.75f, 0.35f) * tint);
    }

    static void DrawPlainScrollbar(SceneObject o, Scrollbar s)
    {
        var r = UiLayout.LayoutRect(o);
        // The handle's start and end as shares of the track; the value moves it only through the
        // free part. Size 0.2 and value 0.5 give 0.4 to 0.6, and value 1 ends exactly at 1.
        // Reversing mirrors both ends, so 0 to 0.2 becomes 0.8 to 1.
        float a = s.value * (1 - s.size), b = a + s.size;
        if (s.reversed) (a, b) = (1 - b, 1 - a);
        var h = s.vertical ? new Rect(r.x, r.y + r.height * a, r.width, r.height * (b - a)) : new Rect(r.x + r.width * a, r.y, r.width * (b - a), r.height);
        DrawRect(o, h, new Color(0.9f, 0.9f, 0.9f, 0.85f) * s.currentTint);
    }

    static void DrawPlainCheck(SceneObject o, Toggle t)
    {
        var r = UiLayout.LayoutRect(o);
        // A quarter of the shorter side is left free all round: a 40 by 40 box gets a 20 by 20
        // mark.
        float inset = Math.Min(r.width, r.height) * 0.25f;
        DrawRect(o, new Rect(r.x + inset, r.y + inset, r.width - 2 * inset, r.height - 2 * inset), new Color(0.15f, 0.15f, 0.15f) * t.currentTint);
    }
}
