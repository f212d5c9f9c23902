using TaigaEngine;

/// <summary>
/// The picture of mud (or snow) thrown on the screen: blots and drips along the edges, clear in the middle so
/// the road ahead always shows. White; the splash image tints it.
/// </summary>
public static class SplashPicture
{
    public const int Width = 320, Height = 180;
    sealed class Made
    {
        internal Texture? picture;
    }

    /// <summary>The run's one splash picture, made on first use.</summary>
    public static Texture Get() => RunRegistry.State<Made>().picture ??= Make(7);

    public static Texture Make(int seed)
    {
        var rnd = new Random(seed);
        var alpha = new float[Width * Height];
        // Blots: round splashes whose middles sit on or near the edges.
        for (int i = 0; i < 70; i++)
        {
            float cx, cy;
            int side = rnd.Next(4);
            float along = rnd.NextSingle(), inward = MathF.Pow(rnd.NextSingle(), 2f) * 0.16f;
            (cx, cy) = side switch
            {
                0 => (along * Width, inward * Height),
                1 => (along * Width, (1 - inward) * Height),
                2 => (inward * Width * 0.6f, along * Height),
                _ => ((1 - inward * 0.6f) * Width, along * Height),
            };
            float r = 4 + rnd.NextSingle() * 14;
            Blot(alpha, cx, cy, r, 0.75f + 0.25f * rnd.NextSingle());
            // A few small drops thrown further in.
            for (int k = 0; k < 3; k++)
                Blot(alpha, cx + (rnd.NextSingle() - 0.5f) * r * 4, cy + (rnd.NextSingle() - 0.5f) * r * 4, 1.5f + rnd.NextSingle() * 3, 0.8f);
        }
        var tex = new Texture(Width, Height, new Color(1, 1, 1, 0), "MudSplash");
        var px = new Color[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // The middle of the view stays clear whatever the blots did.
                float dx = (x + 0.5f) / Width - 0.5f, dy = (y + 0.5f) / Height - 0.5f;
                float middle = MathF.Sqrt(dx * dx / 0.16f + dy * dy / 0.12f);
                float keep = Math.Clamp((middle - 0.8f) / 0.35f, 0f, 1f);
                px[y * Width + x] = new Color(1, 1, 1, Math.Clamp(alpha[y * Width + x], 0f, 1f) * keep * 0.7f);
            }
        tex.SetPixels(px);
        tex.Apply();
        return tex;
    }

    static void Blot(float[] alpha, float cx, float cy, float r, float strength)
    {
        int x0 = Math.Max(0, (int)(cx - r)), x1 = Math.Min(Width - 1, (int)(cx + r));
        int y0 = Math.Max(0, (int)(cy - r)), y1 = Math.Min(Height - 1, (int)(cy + r));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r;
                if (d < 1) alpha[y * Width + x] = MathF.Max(alpha[y * Width + x], strength * Math.Clamp((1 - d) * 4f, 0f, 1f));
            }
    }
}
