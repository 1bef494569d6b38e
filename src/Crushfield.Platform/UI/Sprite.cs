/*
 * Holds images as raw RGBA bytes and computes a set of shapes and icons by maths. A factory such
 * as Circle or Lock packs its parameters into a key; Cached looks it up under a lock and runs the
 * maker on a miss. Many makers pass Shape a distance function, which Shape samples per pixel and
 * Coverage turns into alpha. Icons drawn on a 64-unit grid divide the point by u = size / 64 and
 * multiply the distance by u to return to pixels. Callers with equal parameters share one Sprite,
 * so painting on it shows for them all.
 */
using System.Numerics;
using Crushfield.Platform.Rendering;

namespace Crushfield.Platform.UI;

/// <summary>
/// A picture held as RGBA pixels (rows from the top), drawn by images. The desktop backend
/// uploads it once as a texture; bump <see cref="Version"/> after changing <see cref="Pixels"/>.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[]? pixels = null, Vector4 border = default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs a size");
        Name = name;
        Width = width;
        Height = height;
        // The caller's array is kept, not copied, so later writes to it show in the sprite.
        // Without one, the zeroed buffer starts as fully transparent black.
        Pixels = pixels ?? new byte[width * height * 4];
        // Four bytes per pixel with no row padding: a 2x3 sprite needs exactly 24 bytes.
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
        Border = border;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; init; }
    public bool HasBorder => Border != Vector4.Zero;
    /// <summary>
    /// Only MarkChanged moves this on. SetPixel leaves it alone, so a caller can write many pixels
    /// and then call MarkChanged once.
    /// </summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        // Rows follow one another, so at width 10 the pixel (3, 2) starts at byte (2 * 10 + 3) * 4
        // = 92. Keep x within 0..Width-1: x equal to Width lands on the first pixel of the next
        // row.
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    public override string ToString() => $"Sprite {Name} {Width}x{Height}";
}

/// <summary>
/// Procedural sprites so the game draws without asset files. Shapes are white unless a colour
/// is given, so an image's colour tints them; each result is cached by its parameters.
/// Edges are anti-aliased from signed distances.
/// </summary>
public static partial class Sprites
{
    /// <summary>
    /// Keeps shapes with the same numbers apart in the cache: Circle(64) and Ring(64, 0) in white
    /// differ only by this value, so a new shape needs its own member.
    /// </summary>
    private enum Kind : byte
    {
        Solid, RoundedRect, Circle, Ring, Gradient, HorizontalGradient, Arrow, Play, Pause, Lock, Coin,
        Star, Tick, Cross, Gear, Home, Icon, Face, RoundFace,
    }

    /// <summary>
    /// A sprite's parameters as a value: looking one up builds no string, and no two parameter
    /// sets can run together into the same key.
    /// </summary>
    private readonly record struct SpriteKey(Kind Kind, int A = 0, int B = 0, int C = 0, Color First = default, Color Second = default);

    /// <summary>
    /// Cached adds entries and removes none, so a size or colour that varies from frame to frame
    /// would keep adding sprites.
    /// </summary>
    private static readonly Dictionary<SpriteKey, Sprite> Cache = new();
    private static readonly object Gate = new();

    // The maker gets the key back, so callers pass static lambdas and a cache hit allocates nothing.
    private static Sprite Cached(SpriteKey key, Func<SpriteKey, Sprite> make)
    {
        // The lock is held while the maker runs, so two threads cannot build the same key twice.
        // It is re-entrant, so a maker may itself ask for another cached sprite.
        lock (Gate)
        {
            // The entry is stored only after the maker returns; if it throws, nothing is cached
            // and the next call tries again.
            if (!Cache.TryGetValue(key, out var s)) Cache[key] = s = make(key);
            return s;
        }
    }

    /// <summary>A plain white square (what a colour-only image draws with).</summary>
    // Kept apart from the keyed cache: every colour-only image asks for it every frame.
    public static Sprite White => _white ??= Solid(Color.White);
    /// <summary>
    /// Read and set outside the lock. Two threads that both find it null still get one instance,
    /// because Solid goes through the cache.
    /// </summary>
    private static Sprite? _white;

    /// <summary>
    /// The constant distance of -10 lies deep inside the shape, so coverage clamps to 1 and the
    /// pixels keep the colour's own alpha.
    /// </summary>
    public static Sprite Solid(Color color, int size = 4)
        => Cached(new(Kind.Solid, size, First: color), static k => Shape("solid", k.A, k.A, k.First, static (_, _) => -10f));

    /// <summary>A rounded rectangle with a nine-slice border, so it stretches to any size with round corners.</summary>
    public static Sprite RoundedRect(int radius = 24, Color? color = null, int outline = 0)
    {
        // Clamped before the key is made, so radius 0 and radius -5 share the entry of radius 1.
        radius = Math.Max(1, radius);
        int size = radius * 2 + 4;
        return Cached(new(Kind.RoundedRect, radius, outline, First: color ?? Color.White), static k =>
        {
            int radius = k.A, outline = k.B, size = radius * 2 + 4;
            var c = k.First;
            float half = size / 2f;
            var s = Shape("rounded", size, size, c, (x, y) =>
            {
                float d = RoundBox(x - half, y - half, half, half, radius);
                // Folding the distance around -outline / 2 leaves a band inside the edge. With
                // outline 4, d = 0 and d = -4 both give 0 (the two borders) and d = -2 gives -2
                // (the middle).
                return outline > 0 ? MathF.Abs(d + outline / 2f) - outline / 2f : d;
            });
            // Shape sets no border, and Border cannot be set after construction, so a second
            // Sprite wraps the same pixel array. Radius 24 gives a 52-pixel square with borders of
            // 25, leaving 2 pixels in the middle to stretch.
            return new Sprite(s.Name, s.Width, s.Height, s.Pixels, new Vector4(radius + 1, radius + 1, radius + 1, radius + 1));
        });
    }

    public static Sprite Circle(int diameter = 64, Color? color = null)
        => Cached(new(Kind.Circle, diameter, First: color ?? Color.White), static k =>
        {
            int diameter = k.A;
            return Shape("circle", diameter, diameter, k.First, (x, y) => Len(x - diameter / 2f, y - diameter / 2f) - diameter / 2f);
        });

    public static Sprite Ring(int diameter = 64, int thickness = 8, Color? color = null)
        => Cached(new(Kind.Ring, diameter, thickness, First: color ?? Color.White), static k =>
        {
            int diameter = k.A, thickness = k.B;
            // Distance from the stroke's centre line, less half the stroke. Diameter 64 and
            // thickness 8 put that line at radius 28, so the ring covers radii 24 to 32 and its
            // outer edge meets the bitmap's.
            return Shape("ring", diameter, diameter, k.First, (x, y) =>
                MathF.Abs(Len(x - diameter / 2f, y - diameter / 2f) - (diameter / 2f - thickness / 2f)) - thickness / 2f);
        });

    /// <summary>A vertical gradient, top colour to bottom colour.</summary>
    public static Sprite Gradient(Color top, Color bottom, int height = 64)
        => Cached(new(Kind.Gradient, height, First: top, Second: bottom), static k =>
        {
            int height = k.A;
            var s = new Sprite("gradient", 1, height);
            // Dividing by height - 1 makes the last row exactly the bottom colour. A height of 1
            // would give 0 / 0, so it takes the top colour.
            for (int y = 0; y < height; y++) s.SetPixel(0, y, Color.Lerp(k.First, k.Second, height == 1 ? 0 : y / (height - 1f)));
            return s;
        });

    /// <summary>A horizontal gradient, left colour to right colour.</summary>
    public static Sprite HorizontalGradient(Color left, Color right, int width = 64)
        => Cached(new(Kind.HorizontalGradient, width, First: left, Second: right), static k =>
        {
            int width = k.A;
            var s = new Sprite("hgradient", width, 1);
            for (int x = 0; x < width; x++) s.SetPixel(x, 0, Color.Lerp(k.First, k.Second, width == 1 ? 0 : x / (width - 1f)));
            return s;
        });

    public enum Direction { Left, Right, Up, Down }

    /// <summary>A chevron-shaft arrow pointing the given way.</summary>
    public static Sprite Arrow(Direction direction = Direction.Left, int size = 64)
        => Cached(new(Kind.Arrow, size, (int)direction), static k =>
        {
            int size = k.A;
            // The direction travels through the key as a number because the static lambda cannot
            // capture the argument.
            var direction = (Direction)k.B;
            float u = size / 64f;
            var head = new[] { new Vector2(8, 32), new Vector2(32, 8), new Vector2(32, 22), new Vector2(56, 22), new Vector2(56, 42), new Vector2(32, 42), new Vector2(32, 56) };
            return Shape("arrow", size, size, Color.White, (x, y) =>
            {
                // The sample point is turned, not the outline. For Right, the point (56, 32)
                // becomes (8, 32), the arrow's tip, so the tip appears on the right.
                var p = Orient(new Vector2(x, y) / u, direction);
                return Polygon(p, head) * u;
            });
        });

    /// <summary>A solid triangle pointing right (play).</summary>
    public static Sprite Play(int size = 64)
        => Cached(new(Kind.Play, size), static k =>
        {
            int size = k.A;
            float u = size / 64f;
            var tri = new[] { new Vector2(16, 8), new Vector2(56, 32), new Vector2(16, 56) };
            return Shape("play", size, size, Color.White, (x, y) => Polygon(new Vector2(x, y) / u, tri) * u);
        });

    public static Sprite Pause(int size = 64)
        => Cached(new(Kind.Pause, size), static k =>
        {
            int size = k.A;
            float u = size / 64f;
            return Shape("pause", size, size, Color.White, (x, y) =>
            {
                var p = new Vector2(x, y) / u;
                float a = RoundBox(p.X - 22, p.Y - 32, 7, 22, 2), b = RoundBox(p.X - 42, p.Y - 32, 7, 22, 2);
                // The smaller of two distances joins shapes: here bars over x 15 to 29 and 35 to
                // 49.
                return MathF.Min(a, b) * u;
            });
        });

    /// <summary>A padlock: a shackle over a rounded body with a keyhole.</summary>
    public static Sprite Lock(int size = 64)
        => Cached(new(Kind.Lock, size), static k =>
        {
            int size = k.A;
            float u = size / 64f;
            return Shape("lock", size, size, Color.White, (x, y) =>
            {
                var p = new Vector2(x, y) / u;
                float body = RoundBox(p.X - 32, p.Y - 42, 20, 16, 4);
                float ringD = MathF.Abs(Len(p.X - 32, p.Y - 24) - 12) - 4;
                float shackle = p.Y > 30 ? MathF.Max(ringD, -(p.Y - 30)) : ringD;
                // Cuts the ring off at y = 32. The body starts at y = 26, so the cut ends are
                // hidden inside it.
                shackle = MathF.Max(shackle, p.Y - 32);
                float hole = MathF.Min(Len(p.X - 32, p.Y - 40) - 4, RoundBox(p.X - 32, p.Y - 47, 2, 6, 1));
                // Taking the larger of a shape and a negated one subtracts the second. At (32, 40)
                // the hole is -4, so the result is at least 4 units outside and the pixel is
                // clear.
                return MathF.Max(MathF.Min(body, shackle), -hole) * u;
            });
        });

    /// <summary>A gold coin with a rim (coloured, not for tinting).</summary>
    public static Sprite Coin(int size = 64)
        => Cached(new(Kind.Coin, size), static k =>
        {
            int size = k.A;
            var s = new Sprite("coin", size, size);
            float r = size / 2f;
            var outer = Color.FromHex("#C98A0E");
            var face = Color.FromHex("#FFD23F");
            var shine = Color.FromHex("#FFF1A8");
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float px = x + 0.5f - r, py = y + 0.5f - r;
                    float d = Len(px, py);
                    float a = Coverage(d - r);
                    // Pixels off the coin keep the rim colour at zero alpha, as in Shape, so
                    // filtering does not darken the edge.
                    if (a <= 0) { s.SetPixel(x, y, outer.WithAlpha(0)); continue; }
                    Color c = d > r * 0.78f ? outer : face;
                    // Scales the point so that half the coin's radius spans 32 units, the grid
                    // StarPoints uses. At size 64 the star's tips lie 15 pixels from the centre.
                    // Only the sign is used, so the distance is not scaled back.
                    float star = Polygon(new Vector2(px, py) / (r * 0.5f) * 32 + new Vector2(32, 32), StarPoints(5, 30, 13));
                    if (star < 0) c = outer;
                    // A highlight in the upper left, since y grows downwards. Its band of 0.55 to
                    // 0.7 of the radius lies between the star's tips (about 0.47) and the rim
                    // (from 0.78).
                    if (px < -r * 0.2f && py < -r * 0.2f && d > r * 0.55f && d < r * 0.7f) c = shine;
                    s.SetPixel(x, y, c.WithAlpha(a));
                }
            return s;
        });

    public static Sprite Star(int size = 64)
        => Cached(new(Kind.Star, size), static k =>
        {
            int size = k.A;
            float u = size / 64f;
            // Built once outside the distance function, which runs for every pixel.
            var pts = StarPoints(5, 30, 13);
            return Shape("star", size, size, Color.White, (x, y) => Polygon(new Vector2(x, y) / u, pts) * u);
        });

    /// <summary>A check mark.</summary>
    public static Sprite Tick(int size = 64)
        => Cached(new(Kind.Tick, size), static k =>
        {
            int size = k.A;
            float u = size / 64f;
            return Shape("tick", size, size, Color.White, (x, y) =>
            {
                var p = new Vector2(x, y) / u;
                // Two strokes 10 units wide, since 5 is taken off on either side of the line. They
                // share the point (26, 48), so the corner joins with a round end.
                float a = Segment(p, new(12, 34), new(26, 48)) - 5, b = Segment(p, new(26, 48), new(52, 16)) - 5;
                return MathF.Min(a, b) * u;
            });
        });

    /// <summary>An X (close).</summary>
    public static Sprite Cross(int size = 64)
        => Cached(new(Kind.Cross, size), static k =>
        {
            int size = k.A;
            float u = size / 64f;
            return Shape("cross", size, size, Color.White, (x, y) =>
            {
                var p = new Vector2(x, y) / u;
                return (MathF.Min(Segment(p, new(14, 14), new(50, 50)), Segment(p, new(50, 14), new(14, 50))) - 5) * u;
            });
        });

    /// <summary>A gear wheel (settings).</summary>
    public static Sprite Gear(int size = 64)
        => Cached(new(Kind.Gear, size), static k =>
        {
            int size = k.A;
            float u = size / 64f;
            return Shape("gear", size, size, Color.White, (x, y) =>
            {
                var p = new Vector2(x, y) / u - new Vector2(32, 32);
                float ang = MathF.Atan2(p.Y, p.X);
                // The cosine peaks eight times per turn, giving eight teeth of radius 28 with gaps
                // of radius 21. Raising 0.2 makes the teeth narrower.
                float teeth = MathF.Cos(ang * 8) > 0.2f ? 28 : 21;
                float d = Len(p.X, p.Y);
                return MathF.Max(d - teeth, -(d - 9)) * u;
            });
        });

    /// <summary>A house (home).</summary>
    public static Sprite Home(int size = 64)
        => Cached(new(Kind.Home, size), static k =>
        {
            int size = k.A;
            float u = size / 64f;
            var roof = new[] { new Vector2(32, 6), new Vector2(60, 32), new Vector2(4, 32) };
            return Shape("home", size, size, Color.White, (x, y) =>
            {
                var p = new Vector2(x, y) / u;
                // The walls start at y = 30, above the roof's base at 32, so the overlap leaves no
                // seam. Walls and door both end at y = 58, which opens the doorway at the bottom.
                float house = MathF.Min(Polygon(p, roof), RoundBox(p.X - 32, p.Y - 44, 18, 14, 1));
                float door = RoundBox(p.X - 32, p.Y - 50, 5, 8, 1);
                return MathF.Max(house, -door) * u;
            });
        });

    /// <summary>Builds a sprite from a signed distance (pixels, negative inside).</summary>
    public static Sprite Shape(string name, int width, int height, Color color, Func<float, float, float> distance)
    {
        // Nothing is cached here: each call makes a new sprite and runs the distance function
        // width * height times.
        var s = new Sprite(name, width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Transparent pixels keep the colour so filtered edges do not darken.
                float a = Coverage(distance(x + 0.5f, y + 0.5f));
                // Coverage multiplies the colour's own alpha, so a half-transparent colour has
                // alpha 0.25 on an edge that is half covered.
                s.SetPixel(x, y, color.WithAlpha(color.A * a));
            }
        return s;
    }

    /// <summary>
    /// A ramp one pixel wide: -0.5 gives 1, 0 gives 0.5 and 0.5 gives 0. Distances must therefore
    /// be in pixels; left in grid units at size 128, the soft edge would be 2 pixels wide.
    /// </summary>
    internal static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);
    internal static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);

    internal static float RoundBox(float px, float py, float hx, float hy, float r)
    {
        // The point is relative to the box's centre, and hx and hy are half sizes. For half sizes
        // 7 and 22 with r = 2, the centre gives q = (-5, -20) and so -5 - 2 = -7, the depth below
        // the nearest side.
        float qx = MathF.Abs(px) - hx + r, qy = MathF.Abs(py) - hy + r;
        return Len(MathF.Max(qx, 0), MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    internal static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        // The clamp measures points beyond an end to that end, which rounds the stroke's caps. The
        // two ends must differ, or this is 0 / 0. The result is unsigned, so callers subtract half
        // a stroke width.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length();
    }

    /// <summary>Signed distance to a simple polygon (even-odd inside test).</summary>
    internal static float Polygon(Vector2 p, Vector2[] v)
    {
        // Holds the squared distance until the end, so one square root serves all edges.
        float d = Vector2.DistanceSquared(p, v[0]);
        float sign = 1;
        // j trails i and starts at the last vertex, which includes the closing edge. Neighbouring
        // vertices must differ, as the edge length is a divisor.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            // Tests whether the edge crosses the point's height on one side of it. Using >= at one
            // end and < at the other counts a shared vertex consistently. An odd number of
            // crossings leaves the sign negative, meaning inside, whichever way the vertices wind.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }

    internal static Vector2[] StarPoints(int points, float outer, float inner)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Starts at -90 degrees, which is the top because y grows downwards, so with outer 30
            // the first vertex is (32, 2). Five points step by 36 degrees, alternating outer and
            // inner radius.
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            v[i] = new Vector2(32 + r * MathF.Cos(a), 32 + r * MathF.Sin(a));
        }
        return v;
    }

    /// <summary>Maps a point of a left-pointing 64-unit shape to the requested direction.</summary>
    private static Vector2 Orient(Vector2 p, Direction d) => d switch
    {
        Direction.Right => new(64 - p.X, p.Y),
        Direction.Up => new(p.Y, p.X),
        Direction.Down => new(64 - p.Y, p.X),
        _ => p,
    };
}
