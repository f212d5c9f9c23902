/*
 * Keeps the graphics-memory side of each engine texture: a plain texture for pictures, a
 * framebuffer for render textures. TryGet sends render textures to Target, which remakes them when
 * their size changes, and refreshes or reloads the others when their version changes. EntryOf
 * records each entry in a weak table, for lookup without keeping the owner alive, and in a list,
 * which Sweep and UnloadAll walk to free what is uploaded.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace TaigaEngine.Gpu;

/// <summary>Uploaded copies of textures and camera targets. Window host only.</summary>
internal static unsafe class GpuTextures
{
    /// <summary>
    /// An entry uses either texture or target, never both; isTarget picks the matching unload call.
    /// </summary>
    sealed class Entry
    {
        public Texture2D texture;
        public RenderTexture2D target;
        public bool isTarget;
        /// <summary>
        /// Starts at -1 to mark a picture not yet tried, which TryGet tells apart from one that
        /// failed.
        /// </summary>
        public int version = -1;
        public bool valid;
        public int width, height;
        public WeakReference<TaigaEngine.Texture>? owner;
    }

    static readonly ConditionalWeakTable<TaigaEngine.Texture, Entry> table = new();
    static readonly List<Entry> all = new();

    /// <summary>Textures and camera targets uploaded now.</summary>
    public static int Live
    {
        get
        {
            int n = 0;
            foreach (var e in all) if (e.valid) n++;
            return n;
        }
    }

    static Entry EntryOf(TaigaEngine.Texture t)
    {
        // Table and list gain the entry together; one missing from the list would never be freed
        // by Sweep or UnloadAll.
        if (!table.TryGetValue(t, out var e))
        {
            e = new Entry { owner = new WeakReference<TaigaEngine.Texture>(t) };
            table.Add(t, e);
            all.Add(e);
        }
        return e;
    }

    /// <summary>The camera target for a render texture (made or remade at its size).</summary>
    public static RenderTexture2D Target(RenderTexture t)
    {
        // Only the size decides here, not the version. A resize frees the old framebuffer, so ask
        // for the target at each use rather than keeping the returned handle.
        var e = EntryOf(t);
        if (!e.valid || e.width != t.width || e.height != t.height)
        {
            if (e.valid) Raylib.UnloadRenderTexture(e.target);
            e.target = Raylib.LoadRenderTexture(t.width, t.height);
            Raylib.SetTextureFilter(e.target.Texture, TextureFilter.Bilinear);
            e.isTarget = true;
            e.valid = true;
            e.width = t.width;
            e.height = t.height;
        }
        return e.target;
    }

    /// <summary>
    /// The drawable texture for any texture, and whether it is stored upside down (camera targets are). False when
    /// it cannot be had (a missing picture).
    /// </summary>
    public static bool TryGet(TaigaEngine.Texture t, out Texture2D tex, out bool flipped)
    {
        flipped = false;
        if (t is RenderTexture rt)
        {
            tex = Target(rt).Texture;
            flipped = true;
            return true;
        }
        var e = EntryOf(t);
        // A picture without pixels that failed at this version is not tried again, which avoids
        // decoding it and warning on every draw. One with pixels falls through and is retried.
        if (e.version == t.version && (e.valid || e.version >= 0 && t.pixels == null))
        {
            tex = e.texture;
            return e.valid;
        }
        // Updating in place keeps the same texture id and skips a new allocation. It needs equal
        // dimensions, since UpdateTexture overwrites the whole existing image.
        if (e.valid && t.pixels != null && e.width == t.width && e.height == t.height)
        {
            // Same size: refresh the pixels in place.
            var bytes = Pixels(t);
            fixed (byte* p = bytes) Raylib.UpdateTexture(e.texture, p);
            e.version = t.version;
            tex = e.texture;
            return true;
        }
        if (e.valid) Raylib.UnloadTexture(e.texture);
        e.valid = false;
        e.version = t.version;
        if (t.pixels != null)
        {
            var bytes = Pixels(t);
            // Pinned so the garbage collector cannot move the array while raylib reads it. This
            // image is not passed to UnloadImage, because its data belongs to managed memory.
            fixed (byte* p = bytes)
            {
                var img = new RlImage { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.texture = Raylib.LoadTextureFromImage(img);
            }
        }
        else
        {
            var data = t.fileBytes;
            if (data != null)
            {
                // The extension tells raylib which decoder to use: "rock.jpg" gives ".jpg", and a
                // path without one is read as a PNG.
                var ext = Path.GetExtension(t.path).Length > 0 ? Path.GetExtension(t.path) : ".png";
                var img = Raylib.LoadImageFromMemory(ext, data);
                if (img.Data != null)
                {
                    e.texture = Raylib.LoadTextureFromImage(img);
                    // The decoded image is raylib's own memory and is no longer needed once the
                    // texture is uploaded.
                    Raylib.UnloadImage(img);
                }
                else Log.Warning("Picture {0} could not be read", t.path);
            }
        }
        e.valid = e.texture.Id != 0;
        if (e.valid)
        {
            Raylib.SetTextureFilter(e.texture, t.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            // Taken from the upload, because a picture's size is known only after decoding; the
            // in-place refresh compares against these.
            e.width = e.texture.Width;
            e.height = e.texture.Height;
        }
        tex = e.texture;
        return e.valid;
    }

    /// <summary>
    /// Callers check that pixels is not null. Four bytes go out per pixel in red, green, blue,
    /// alpha order, matching the upload format, so pixel 2 fills bytes 8 to 11.
    /// </summary>
    static byte[] Pixels(TaigaEngine.Texture t)
    {
        var px = t.pixels!;
        var b = new byte[px.Length * 4];
        for (int i = 0; i < px.Length; i++)
        {
            b[i * 4] = GpuMeshes.ToByte(px[i].r); b[i * 4 + 1] = GpuMeshes.ToByte(px[i].g);
            b[i * 4 + 2] = GpuMeshes.ToByte(px[i].b); b[i * 4 + 3] = GpuMeshes.ToByte(px[i].a);
        }
        return b;
    }

    /// <summary>Frees the uploads of textures nobody holds any more.</summary>
    public static void Sweep()
    {
        // Walks backwards so that the last entry, moved into a freed place, has already been
        // checked.
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var e = all[i];
            if (e.owner != null && e.owner.TryGetTarget(out _)) continue;
            if (e.valid)
            {
                // Unloading a render texture frees its framebuffer as well as the attached
                // textures; the plain call would free just one texture.
                if (e.isTarget) Raylib.UnloadRenderTexture(e.target);
                else Raylib.UnloadTexture(e.texture);
            }
            e.valid = false;
            all[i] = all[^1];
            all.RemoveAt(all.Count - 1);
        }
    }

    /// <summary>
    /// Must run while the window's graphics context still exists. Emptying both collections means a
    /// texture drawn later starts with a fresh entry.
    /// </summary>
    public static void UnloadAll()
    {
        foreach (var e in all)
        {
            if (!e.valid) continue;
            if (e.isTarget) Raylib.UnloadRenderTexture(e.target);
            else Raylib.UnloadTexture(e.texture);
            e.valid = false;
        }
        all.Clear();
        table.Clear();
    }
}
