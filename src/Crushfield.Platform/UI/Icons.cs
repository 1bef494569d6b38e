/*
 * Makes the icon sprites from distance functions instead of image files. Sprites.Icon sends some
 * icons to drawing methods of their own and the rest through Cached to Drawn, which picks a shape
 * function and hands it to Shape. The shape functions share a 64 by 64 grid with y pointing down,
 * and return a value below zero inside the shape and above zero outside. They build a picture by
 * joining and cutting simpler shapes, so order matters: a part joined after a cut is not touched
 * by it.
 */
using System.Numerics;
using Crushfield.Platform.Rendering;

namespace Crushfield.Platform.UI;

/// <summary>The icon set; every icon is drawn in code, white, so an image's colour tints it.</summary>
public enum Icon
{
    /// <summary>
    /// The numeric value is part of the cache key and is cast back to pick the shape. A new member
    /// needs a case in Sprites.Icon or in Drawn, as Drawn throws for one it does not know.
    /// </summary>
    Back, Settings, Play, Video, Coin, Lock, Trophy, Calendar, Gift, Profile, Star, Pause,
    SpeakerOn, SpeakerOff, Music, Gamepad, Camera, Reset, Sun, Moon, CloudRain, Snowflake,
    Tick, Close, Home, Next,
}

public static partial class Sprites
{
    /// <summary>One icon of the set at a pixel size, made the first time it is asked for and kept.</summary>
    public static Sprite Icon(Icon icon, int size = 64) => icon switch
    {
        UI.Icon.Back => Arrow(Direction.Left, size),
        UI.Icon.Next => Arrow(Direction.Right, size),
        UI.Icon.Settings => Gear(size),
        UI.Icon.Play => Play(size),
        UI.Icon.Pause => Pause(size),
        UI.Icon.Coin => Coin(size),
        UI.Icon.Lock => Lock(size),
        UI.Icon.Star => Star(size),
        UI.Icon.Tick => Tick(size),
        UI.Icon.Close => Cross(size),
        UI.Icon.Home => Home(size),
        _ => Cached(new(Kind.Icon, size, (int)icon), static k => Drawn((Icon)k.B, k.A)),
    };

    private static Sprite Drawn(Icon icon, int size)
    {
        // Pixels per grid unit. At size 128 it is 2, so pixel 64 samples the grid at 32, and a
        // distance of -3 units goes back as -6 pixels.
        float u = size / 64f;
        // Shapes made of two parts are combined here with MathF.Min. The moon uses MathF.Max with
        // a negated distance instead, which takes a disc of radius 18 out of one of radius 22.
        Func<Vector2, float> shape = icon switch
        {
            UI.Icon.Video => Film,
            UI.Icon.Trophy => Trophy,
            UI.Icon.Calendar => Calendar,
            UI.Icon.Gift => Gift,
            UI.Icon.Profile => Person,
            UI.Icon.SpeakerOn => p => MathF.Min(Speaker(p), SoundWaves(p)),
            UI.Icon.SpeakerOff => p => MathF.Min(Speaker(p), MathF.Min(Segment(p, new(42, 24), new(58, 40)), Segment(p, new(58, 24), new(42, 40))) - 3.5f),
            UI.Icon.Music => Note,
            UI.Icon.Gamepad => Gamepad,
            UI.Icon.Camera => Camera,
            UI.Icon.Reset => Reset,
            UI.Icon.Sun => Sun,
            UI.Icon.Moon => p => MathF.Max(Len(p.X - 32, p.Y - 32) - 22, -(Len(p.X - 44, p.Y - 24) - 18)),
            UI.Icon.CloudRain => p => MathF.Min(Cloud(p - new Vector2(0, -6)), Rain(p)),
            UI.Icon.Snowflake => Snowflake,
            _ => throw new ArgumentOutOfRangeException(nameof(icon)),
        };
        return Shape(icon.ToString().ToLowerInvariant(), size, size, Color.White, (x, y) => shape(new Vector2(x, y) / u) * u);
    }

    /// <summary>
    /// A point is inside the union when either distance is negative, so the smaller one decides.
    /// </summary>
    private static float Union(float a, float b) => MathF.Min(a, b);
    /// <summary>
    /// Keeps a where b is not. With a = -5 and b = -2 the result is 2, so a point inside both ends
    /// up outside.
    /// </summary>
    private static float Cut(float a, float b) => MathF.Max(a, -b);

    /// <summary>A strip of film with sprocket holes and a play mark: "watch a video".</summary>
    private static float Film(Vector2 p)
    {
        float strip = RoundBox(p.X - 32, p.Y - 32, 28, 20, 4);
        // Starts far outside, so the first Union replaces it; the other loops that start from 99
        // rely on the same thing.
        float holes = 99;
        for (int i = 0; i < 5; i++)
        {
            float x = 12 + i * 10;
            holes = Union(holes, RoundBox(p.X - x, p.Y - 16.5f, 2.5f, 2, 0.5f));
            holes = Union(holes, RoundBox(p.X - x, p.Y - 47.5f, 2.5f, 2, 0.5f));
        }
        float play = Polygon(p, [new(27, 24), new(41, 32), new(27, 40)]);
        return Cut(strip, Union(holes, play));
    }

    private static float Trophy(Vector2 p)
    {
        // The bowl: the lower half of a disc under a flat rim.
        float cup = MathF.Max(Len(p.X - 32, p.Y - 12) - 19, 10 - p.Y);
        // Taking the absolute value of a circle's distance turns it into a ring: radius 7, less
        // 2.5 either way, fills from 4.5 to 9.5.
        float handles = Union(MathF.Abs(Len(p.X - 13, p.Y - 20) - 7) - 2.5f, MathF.Abs(Len(p.X - 51, p.Y - 20) - 7) - 2.5f);
        handles = MathF.Max(handles, 10 - p.Y);
        float stem = RoundBox(p.X - 32, p.Y - 40, 4, 6, 1);
        float foot = RoundBox(p.X - 32, p.Y - 52, 14, 5, 2);
        return Union(Union(cup, handles), Union(stem, foot));
    }

    private static float Calendar(Vector2 p)
    {
        float page = RoundBox(p.X - 32, p.Y - 36, 24, 22, 4);
        float band = p.Y - 22; // the header band stays solid above this line
        float cells = 99;
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < 3; c++)
                cells = Union(cells, RoundBox(p.X - (20 + c * 12), p.Y - (32 + r * 12), 4, 4, 1));
        // The larger value limits the holes to below the band line. At y = 18, -band is 4, so
        // nothing is cut there.
        float body = Cut(page, MathF.Max(cells, -band));
        float rings = Union(RoundBox(p.X - 20, p.Y - 12, 3, 7, 1.5f), RoundBox(p.X - 44, p.Y - 12, 3, 7, 1.5f));
        return Union(body, rings);
    }

    private static float Gift(Vector2 p)
    {
        float box = RoundBox(p.X - 32, p.Y - 44, 21, 14, 2);
        float lid = RoundBox(p.X - 32, p.Y - 23, 26, 5.5f, 2);
        // Thin gaps either side of the ribbon draw it on a white silhouette.
        float ribbonEdges = MathF.Abs(MathF.Abs(p.X - 32) - 5.5f) - 1.3f;
        float bow = Union(MathF.Abs(Len(p.X - 24, p.Y - 11) - 6) - 2.5f, MathF.Abs(Len(p.X - 40, p.Y - 11) - 6) - 2.5f);
        // The ribbon gaps have no vertical limit, so the bow is joined after the cut; otherwise
        // they would slice through its loops.
        return Union(Cut(Union(box, lid), ribbonEdges), bow);
    }

    private static float Person(Vector2 p)
    {
        float head = Len(p.X - 32, p.Y - 21) - 12;
        // Dividing x by 1.15 widens the circle of radius 24 to 27.6 sideways, and the second term
        // cuts the shoulders off flat at y = 58.
        float body = MathF.Max(Len((p.X - 32) / 1.15f, p.Y - 62) - 24, p.Y - 58);
        return Union(head, Cut(body, Len(p.X - 32, p.Y - 21) - 15));
    }

    private static float Speaker(Vector2 p)
        => Union(RoundBox(p.X - 14, p.Y - 32, 7, 9, 1), Polygon(p, [new(16, 23), new(34, 10), new(34, 54), new(16, 41)]));

    private static float SoundWaves(Vector2 p)
    {
        float d = 99;
        foreach (float r in new[] { 10f, 19f })
        {
            float arc = MathF.Abs(Len(p.X - 36, p.Y - 32) - r) - 2.8f;
            // Only the right-hand part of each ring, a 90-degree opening.
            arc = MathF.Max(arc, -(p.X - 36) + MathF.Abs(p.Y - 32) * 0.2f);
            // This is the tighter limit and sets the opening: at 10 units right of the centre, the
            // arc may reach 11 up or down.
            arc = MathF.Max(arc, MathF.Abs(p.Y - 32) - (p.X - 36) * 1.1f);
            d = Union(d, arc);
        }
        return d;
    }

    private static float Note(Vector2 p)
    {
        // The right-hand note sits 6 units higher than the left. Heads, stems and the beam's slope
        // all carry that same step, so move them together.
        float heads = Union(Len((p.X - 20) / 1.3f, p.Y - 48) - 6.5f, Len((p.X - 46) / 1.3f, p.Y - 42) - 6.5f);
        float stems = Union(RoundBox(p.X - 27.5f, p.Y - 30, 2.5f, 18, 0), RoundBox(p.X - 53.5f, p.Y - 24, 2.5f, 18, 0));
        float beam = Polygon(p, [new(25, 12), new(56, 6), new(56, 15), new(25, 21)]);
        return Union(heads, Union(stems, beam));
    }

    private static float Gamepad(Vector2 p)
    {
        float body = Union(RoundBox(p.X - 32, p.Y - 30, 26, 12, 10), Union(Len(p.X - 15, p.Y - 40) - 10, Len(p.X - 49, p.Y - 40) - 10));
        float dpad = Union(RoundBox(p.X - 18, p.Y - 30, 7, 2.2f, 0.5f), RoundBox(p.X - 18, p.Y - 30, 2.2f, 7, 0.5f));
        float buttons = Union(Len(p.X - 45, p.Y - 26) - 3, Len(p.X - 51, p.Y - 33) - 3);
        return Cut(body, Union(dpad, buttons));
    }

    private static float Camera(Vector2 p)
    {
        float body = Union(RoundBox(p.X - 32, p.Y - 36, 26, 17, 4), RoundBox(p.X - 26, p.Y - 17, 9, 5, 2));
        float lens = MathF.Abs(Len(p.X - 32, p.Y - 37) - 9) - 3f;
        float hole = Len(p.X - 32, p.Y - 37) - 12.5f;
        // The hole has radius 12.5 and the lens ring ends at 12, which leaves a thin gap. Joining
        // the ring before the cut would erase it.
        return Union(Cut(body, hole), lens);
    }

    private static float Reset(Vector2 p)
    {
        float ring = MathF.Abs(Len(p.X - 32, p.Y - 34) - 19) - 4;
        // Open at the top right, where the arrow head sits.
        float gap = Polygon(p, [new(32, 34), new(40, 0), new(64, 0), new(64, 22)]);
        float head = Polygon(p, [new(30, 6), new(48, 15), new(30, 26)]);
        // The arrow head overlaps the gap, so it is joined only after the ring has been cut.
        return Union(Cut(ring, gap), head);
    }

    private static float Sun(Vector2 p)
    {
        var c = p - new Vector2(32, 32);
        float disc = Len(c.X, c.Y) - 13;
        float rays = 99;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Each ray is a line from 19 to 27 thickened by 3, so it starts at 16, clear of the
            // disc's edge at 13.
            rays = Union(rays, Segment(c, dir * 19, dir * 27) - 3);
        }
        return Union(disc, rays);
    }

    /// <summary>
    /// Drawn samples this 6 units further down, which lifts the cloud by 6 and leaves room for the
    /// rain.
    /// </summary>
    private static float Cloud(Vector2 p)
        => Union(Union(Len(p.X - 24, p.Y - 30) - 11, Len(p.X - 38, p.Y - 25) - 14), Union(Len(p.X - 49, p.Y - 33) - 9, RoundBox(p.X - 34, p.Y - 36, 22, 6, 6)));

    private static float Rain(Vector2 p)
    {
        float d = 99;
        for (int i = 0; i < 3; i++)
        {
            float x = 22 + i * 11;
            d = Union(d, Segment(p, new(x + 3, 44), new(x - 2, 56)) - 2.6f);
        }
        return d;
    }

    private static float Snowflake(Vector2 p)
    {
        var c = p - new Vector2(32, 32);
        float d = 99;
        for (int i = 0; i < 6; i++)
        {
            // The quarter turn back points the first arm straight up; the others follow every 60
            // degrees.
            float a = i * MathF.PI / 3 - MathF.PI / 2;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            d = Union(d, Segment(c, Vector2.Zero, dir * 26) - 2.6f);
            var k = dir * 16;
            // Side twigs leave the arm at 16 of its 26 units, at 45 degrees, and reach 22.5 along
            // it, short of the tip.
            d = Union(d, Segment(c, k, k + (dir + side) * 6.5f) - 2.3f);
            d = Union(d, Segment(c, k, k + (dir - side) * 6.5f) - 2.3f);
        }
        return d;
    }
}
