/*
 * Paints the ground and facade textures pixel by pixel from a seed. Make runs one painter per
 * texture in parallel; each fills its own Canvas, where later shapes cover earlier ones, and ends
 * with ToTexture, which turns the float colours into bytes. Variation comes from Hash, directly or
 * through TileNoise, so a given seed repeats the same pattern. The painters share only read-only
 * colours and pure functions, which is what lets them run side by side. Row 0 is the top of a
 * facade tile.
 */
namespace Zul.Content.World;

/// <summary>
/// The city's textures, painted by code: ground grains (tarmac and pavement, grass, sand, dirt) and one
/// tile per facade style (one bay wide, one floor high). Every texture tiles seamlessly.
/// Safe to build on a worker thread.
/// </summary>
public sealed class CityTextures
{
    public required Texture2D Street { get; init; }
    public required Texture2D Grass { get; init; }
    public required Texture2D Sand { get; init; }
    public required Texture2D Dirt { get; init; }
    public required Texture2D FacadePlaster { get; init; }
    public required Texture2D FacadeGlass { get; init; }
    public required Texture2D FacadeBrick { get; init; }
    public required Texture2D FacadeHouse { get; init; }
    public required Texture2D FacadeStore { get; init; }

    /// <summary>
    /// Builds a new sequence on each read, so keep the result if it is needed repeatedly.
    /// </summary>
    public IEnumerable<Texture2D> All => [Street, Grass, Sand, Dirt, FacadePlaster, FacadeGlass, FacadeBrick, FacadeHouse, FacadeStore];

    /// <summary>
    /// Each job gets its own seed offset so the patterns differ. The jobs' order is a contract with
    /// the indices read below: inserting one in the middle shifts every later texture to the wrong
    /// property.
    /// </summary>
    public static CityTextures Make(int seed)
    {
        // Each texture is independent: paint them side by side.
        var jobs = new Func<Texture2D>[]
        {
            () => Ground("street", 256, seed + 1, new Color(0.93f, 0.93f, 0.93f), new Color(1f, 1f, 1f), 0.08f, specks: 0.004f),
            () => Ground("grass", 256, seed + 2, new Color(0.30f, 0.46f, 0.22f), new Color(0.42f, 0.57f, 0.28f), 0.07f, specks: 0.012f, speck: new Color(0.5f, 0.6f, 0.3f)),
            () => Ground("sand", 256, seed + 3, new Color(0.84f, 0.74f, 0.55f), new Color(0.92f, 0.83f, 0.64f), 0.05f, specks: 0.008f, speck: new Color(0.7f, 0.62f, 0.48f)),
            () => Ground("dirt", 256, seed + 4, new Color(0.50f, 0.37f, 0.24f), new Color(0.64f, 0.50f, 0.34f), 0.08f, specks: 0.02f, speck: new Color(0.42f, 0.38f, 0.33f)),
            () => Plaster(seed + 5),
            () => CurtainWall(seed + 6),
            () => Brick(seed + 7),
            () => House(seed + 8),
            () => Store(seed + 9),
        };
        var made = new Texture2D[jobs.Length];
        // Each iteration writes only its own slot, so no lock is needed, and Parallel.For returns
        // only when all the slots are filled.
        Parallel.For(0, jobs.Length, i => made[i] = jobs[i]());
        return new CityTextures
        {
            Street = made[0], Grass = made[1], Sand = made[2], Dirt = made[3],
            FacadePlaster = made[4], FacadeGlass = made[5], FacadeBrick = made[6], FacadeHouse = made[7], FacadeStore = made[8],
        };
    }

    // Painting helpers.

    sealed class Canvas
    {
        public readonly int W, H;
        public readonly Color[] Px;

        public Canvas(int w, int h, Color fill)
        {
            W = w; H = h;
            // Row-major: pixel (x, y) lives at y * W + x, and Ground relies on this when it writes
            // here directly.
            Px = new Color[w * h];
            Array.Fill(Px, fill);
        }

        public void Rect(int x, int y, int w, int h, Color c)
        {
            // Clipped to the canvas, so shapes may start at negative positions or run past the
            // edge; Brick depends on this for its cut bricks.
            for (int yy = Math.Max(0, y); yy < Math.Min(H, y + h); yy++)
                for (int xx = Math.Max(0, x); xx < Math.Min(W, x + w); xx++)
                    Px[yy * W + xx] = c;
        }

        /// <summary>A vertical gradient rectangle (top colour to bottom colour), for glass.</summary>
        public void Gradient(int x, int y, int w, int h, Color top, Color bottom)
        {
            for (int yy = Math.Max(0, y); yy < Math.Min(H, y + h); yy++)
            {
                // Measured from the unclipped y, so clipping doesn't shift the colours. With y 27
                // and h 66, row 27 gives 0 and row 92 gives 65 / 65 = 1; the Max avoids dividing
                // by zero when h is 1.
                var c = Color.Lerp(top, bottom, (yy - y) / (float)Math.Max(1, h - 1));
                for (int xx = Math.Max(0, x); xx < Math.Min(W, x + w); xx++) Px[yy * W + xx] = c;
            }
        }

        /// <summary>A light streak across a window, as if it reflected the sky.</summary>
        public void Glint(int x, int y, int w, int h, float strength)
        {
            for (int yy = Math.Max(0, y); yy < Math.Min(H, y + h); yy++)
                for (int xx = Math.Max(0, x); xx < Math.Min(W, x + w); xx++)
                {
                    // t grows from 0 at the top left towards 1 at the bottom right; the 0.8 slants
                    // the streak, moving it 0.8 pixels left per row down.
                    float t = ((xx - x) + (yy - y) * 0.8f) / (w + h * 0.8f);
                    // Full strength at t = 0.35, fading to nothing 1/9 away on either side, so
                    // only t from about 0.24 to 0.46 is lit.
                    float k = MathF.Max(0f, 1f - MathF.Abs(t - 0.35f) * 9f) * strength;
                    if (k <= 0f) continue;
                    ref var p = ref Px[yy * W + xx];
                    p = Color.Lerp(p, new Color(0.95f, 0.97f, 1f), k);
                }
        }

        public void Noise(int seed, float amount, float scale)
        {
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    // The period is the canvas width in noise cells, such as 128 / 16 = 8, and
                    // serves both axes, so it suits square canvases. Subtracting 0.5 centres the
                    // change: an amount of 0.05 scales colours by 0.975 to 1.025.
                    float n = TileNoise(x / scale, y / scale, W / scale, seed) - 0.5f;
                    ref var p = ref Px[y * W + x];
                    p = new Color(p.R * (1f + n * amount), p.G * (1f + n * amount), p.B * (1f + n * amount), p.A);
                }
        }

        public Texture2D ToTexture(string name)
        {
            var t = new Texture2D(W, H, name) { WrapMode = TextureWrapMode.Repeat, FilterMode = FilterMode.Trilinear };
            var px = t.Pixels;
            for (int i = 0; i < Px.Length; i++)
            {
                var c = Px[i];
                px[i * 4] = B(c.R); px[i * 4 + 1] = B(c.G); px[i * 4 + 2] = B(c.B); px[i * 4 + 3] = B(c.A);
            }
            t.Apply();
            return t;
        }

        /// <summary>
        /// Clamping comes before the cast because a byte would wrap: 1.04 rounds to 265 and becomes
        /// 255 instead of 9.
        /// </summary>
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }

    static float Hash(int x, int y, int seed)
    {
        // Integer overflow is part of the mixing here. The low 24 bits are kept at the end because
        // a float holds them exactly, giving 0 to 1 inclusive.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }

    /// <summary>Value noise that wraps every <paramref name="period"/> cells, summed over three octaves.</summary>
    static float TileNoise(float x, float y, float period, int seed)
    {
        float sum = 0f, amp = 0.55f, norm = 0f;
        // At least 1, since Value takes a remainder by the period.
        int p = Math.Max(1, (int)MathF.Round(period));
        for (int o = 0; o < 3; o++)
        {
            sum += amp * Value(x, y, p, seed + o * 101);
            norm += amp;
            // The period doubles along with the coordinates, so every octave wraps at the same
            // place. Dividing by the summed weights (0.55 + 0.275 + 0.1375) keeps the result
            // within 0 to 1.
            x *= 2f; y *= 2f; p *= 2; amp *= 0.5f;
        }
        return sum / norm;
    }

    static float Value(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Smoothstep flattens the slope at cell borders, which would otherwise show as creases.
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        // The second remainder handles negative cells: with period 8, -1 becomes 7, and 8 becomes
        // 0, so the last cell blends into the first.
        int W(int v) => ((v % period) + period) % period;
        float a = Hash(W(x0), W(y0), seed), b = Hash(W(x0 + 1), W(y0), seed);
        float c = Hash(W(x0), W(y0 + 1), seed), d = Hash(W(x0 + 1), W(y0 + 1), seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    static Texture2D Ground(string name, int size, int seed, Color dark, Color light, float grain, float specks, Color? speck = null)
    {
        var cv = new Canvas(size, size, light);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = TileNoise(x / 32f, y / 32f, size / 32f, seed);
                var c = Color.Lerp(dark, light, n);
                float g = (Hash(x, y, seed + 7) - 0.5f) * grain;
                c = new Color(c.R + g, c.G + g, c.B + g);
                // Specks is the share of pixels replaced: 0.004 of 256 x 256 is about 262. Without
                // a speck colour, the pixel's own grained colour is darkened. The separate seed
                // offset keeps specks independent of grain.
                if (Hash(x, y, seed + 13) < specks) c = speck ?? c * 0.8f;
                cv.Px[y * size + x] = c;
            }
        return cv.ToTexture(name);
    }

    static readonly Color Frame = new(0.86f, 0.86f, 0.84f);
    /// <summary>
    /// Shared by the plaster, brick and house windows; the curtain wall and the shop use their own
    /// glass colours.
    /// </summary>
    static readonly Color GlassTop = new(0.42f, 0.55f, 0.68f);
    static readonly Color GlassBottom = new(0.20f, 0.27f, 0.36f);

    /// <summary>Plastered wall, one window with a frame and a sill.</summary>
    static Texture2D Plaster(int seed)
    {
        var cv = new Canvas(128, 128, new Color(0.96f, 0.95f, 0.93f));
        cv.Noise(seed, 0.05f, 16f);
        // The wall noise is already done, so the window stays smooth. The glass is inset by 5
        // pixels, leaving the rest of this rectangle visible as the frame.
        cv.Rect(26, 22, 76, 76, Frame);
        cv.Gradient(31, 27, 66, 66, GlassTop, GlassBottom);
        cv.Rect(62, 27, 4, 66, Frame);
        cv.Glint(31, 27, 66, 66, 0.35f);
        cv.Rect(22, 98, 84, 6, new Color(0.82f, 0.81f, 0.79f));
        // Floor line.
        cv.Rect(0, 124, 128, 4, new Color(0.88f, 0.87f, 0.85f));
        return cv.ToTexture("facade plaster");
    }

    /// <summary>Glass curtain wall: two panes per bay, thin mullions, a spandrel band at each floor.</summary>
    static Texture2D CurtainWall(int seed)
    {
        var cv = new Canvas(128, 128, new Color(0.9f, 0.92f, 0.94f));
        cv.Gradient(0, 0, 128, 108, new Color(0.62f, 0.74f, 0.86f), new Color(0.30f, 0.40f, 0.52f));
        cv.Glint(0, 0, 128, 108, 0.25f);
        cv.Rect(0, 108, 128, 20, new Color(0.72f, 0.76f, 0.80f));
        // Half mullions: the 3 pixels at each side meet the neighbouring tile's to form one 6
        // pixels wide.
        cv.Rect(0, 0, 3, 128, new Color(0.9f, 0.92f, 0.94f));
        cv.Rect(125, 0, 3, 128, new Color(0.9f, 0.92f, 0.94f));
        cv.Rect(63, 0, 2, 108, new Color(0.85f, 0.88f, 0.9f));
        cv.Noise(seed, 0.03f, 32f);
        return cv.ToTexture("facade glass");
    }

    /// <summary>Brick wall with two tall windows.</summary>
    static Texture2D Brick(int seed)
    {
        // This fill is the mortar: each brick leaves the first row and column of its 16 x 8 cell
        // uncovered.
        var cv = new Canvas(128, 128, new Color(0.86f, 0.84f, 0.8f));
        for (int row = 0; row < 16; row++)
        {
            int off = (row % 2) * 8;
            // Starts at -1 for the odd rows, shifted by half a brick: that brick begins at x = -7
            // and shows only pixels 0 to 7, while column 7 is cut at the right edge.
            for (int col = -1; col < 9; col++)
            {
                float k = 0.88f + Hash(col, row, seed) * 0.14f;
                cv.Rect(col * 16 + off + 1, row * 8 + 1, 15, 7, new Color(0.82f * k, 0.56f * k, 0.46f * k));
            }
        }
        foreach (int x in new[] { 18, 74 })
        {
            cv.Rect(x, 18, 36, 84, new Color(0.93f, 0.92f, 0.9f));
            cv.Gradient(x + 4, 22, 28, 76, GlassTop, GlassBottom);
            cv.Rect(x + 4, 52, 28, 3, new Color(0.93f, 0.92f, 0.9f));
            cv.Glint(x + 4, 22, 28, 76, 0.3f);
        }
        return cv.ToTexture("facade brick");
    }

    /// <summary>House wall: a smaller window with wooden shutters.</summary>
    static Texture2D House(int seed)
    {
        var cv = new Canvas(128, 128, new Color(0.97f, 0.96f, 0.94f));
        cv.Noise(seed, 0.06f, 12f);
        var shutter = new Color(0.35f, 0.55f, 0.42f);
        cv.Rect(38, 34, 52, 56, Frame);
        cv.Gradient(42, 38, 44, 48, GlassTop, GlassBottom);
        cv.Glint(42, 38, 44, 48, 0.3f);
        // Shutters cover columns 22 to 36 and 91 to 105, leaving one column of wall on each side
        // of the frame.
        cv.Rect(22, 34, 15, 56, shutter);
        cv.Rect(91, 34, 15, 56, shutter);
        for (int y = 38; y < 88; y += 6) { cv.Rect(22, y, 15, 1, shutter * 0.8f); cv.Rect(91, y, 15, 1, shutter * 0.8f); }
        cv.Rect(34, 90, 60, 5, new Color(0.8f, 0.78f, 0.75f));
        return cv.ToTexture("facade house");
    }

    /// <summary>Shop front: a sign band on top, a large display window, a plinth.</summary>
    static Texture2D Store(int seed)
    {
        var cv = new Canvas(128, 128, new Color(0.95f, 0.95f, 0.95f));
        cv.Rect(0, 0, 128, 26, new Color(0.98f, 0.98f, 0.98f));
        // Overlaps the last two rows of the sign band, leaving 24 rows of it visible.
        cv.Rect(0, 24, 128, 4, new Color(0.7f, 0.7f, 0.7f));
        cv.Gradient(6, 32, 116, 84, new Color(0.55f, 0.66f, 0.76f), new Color(0.16f, 0.2f, 0.26f));
        cv.Glint(6, 32, 116, 84, 0.4f);
        cv.Rect(62, 32, 4, 84, new Color(0.3f, 0.3f, 0.32f));
        cv.Rect(0, 116, 128, 12, new Color(0.5f, 0.5f, 0.52f));
        // Applied last, so the noise also mottles the glass, sign and plinth, unlike in Plaster
        // and House.
        cv.Noise(seed, 0.03f, 32f);
        return cv.ToTexture("facade store");
    }
}
