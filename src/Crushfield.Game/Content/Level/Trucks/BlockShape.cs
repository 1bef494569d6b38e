using System.Numerics;

namespace Crushfield.Game.Content.Level.Trucks;

/// <summary>A side of a <see cref="BlockShape"/>; front is -Z, the way a truck faces.</summary>
public enum BlockFace { Top, Bottom, Front, Back, Left, Right }

/// <summary>
/// The eight corners of a body panel (indexed x + 2y + 4z, 0 the low side of each axis), kept so
/// paint, glass and badges can be laid on its faces afterwards. Face coordinates run from 0 to 1:
/// on the top and bottom u follows x and v follows z; on the front and back u follows x and v
/// follows y; on the sides u follows z and v follows y.
/// </summary>
public sealed class BlockShape
{
    public BlockShape(Vector3[] corners)
    {
        if (corners.Length != 8) throw new ArgumentException("a block has eight corners", nameof(corners));
        Corners = corners;
    }

    public Vector3[] Corners { get; }

    public Vector3 Centre => Corners.Aggregate(Vector3.Zero, (a, c) => a + c) / 8;

    /// <summary>A box-shaped panel whose top face is moved: <paramref name="topFront"/>/<paramref name="topBack"/> pull the top edge back or forward along z, <paramref name="topInset"/> narrows it.</summary>
    public static BlockShape Panel(float x0, float x1, float y0, float y1, float z0, float z1,
        float topFront = 0f, float topBack = 0f, float topInset = 0f, float frontDrop = 0f, float bottomFront = 0f)
    {
        var c = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            bool hx = (i & 1) != 0, hy = (i & 2) != 0, hz = (i & 4) != 0;
            float x = hx ? x1 : x0, y = hy ? y1 : y0, z = hz ? z1 : z0;
            if (hy)
            {
                x += hx ? -topInset : topInset;
                z += hz ? -topBack : topFront;
                if (!hz) y -= frontDrop;
            }
            else if (!hz) z += bottomFront;
            c[i] = new Vector3(x, y, z);
        }
        return new BlockShape(c);
    }

    /// <summary>A point on a face at face coordinates (u, v).</summary>
    public Vector3 On(BlockFace face, float u, float v)
    {
        var p = face switch
        {
            BlockFace.Top => new Vector3(u, 1, v),
            BlockFace.Bottom => new Vector3(u, 0, v),
            BlockFace.Front => new Vector3(u, v, 0),
            BlockFace.Back => new Vector3(u, v, 1),
            BlockFace.Left => new Vector3(0, v, u),
            _ => new Vector3(1, v, u),
        };
        return Map(p);
    }

    /// <summary>The outward normal of a face near (u, v).</summary>
    public Vector3 Normal(BlockFace face, float u, float v)
    {
        const float e = 0.01f;
        var du = On(face, u + e, v) - On(face, u - e, v);
        var dv = On(face, u, v + e) - On(face, u, v - e);
        var n = Vector3.Cross(du, dv);
        if (n.LengthSquared() < 1e-12f) return Vector3.UnitY;
        n = Vector3.Normalize(n);
        return Vector3.Dot(n, On(face, u, v) - Centre) < 0 ? -n : n;
    }

    /// <summary>Trilinear position inside the block for unit coordinates.</summary>
    public Vector3 Map(Vector3 u)
    {
        var k = Corners;
        var x00 = Vector3.Lerp(k[0], k[1], u.X); var x10 = Vector3.Lerp(k[2], k[3], u.X);
        var x01 = Vector3.Lerp(k[4], k[5], u.X); var x11 = Vector3.Lerp(k[6], k[7], u.X);
        return Vector3.Lerp(Vector3.Lerp(x00, x10, u.Y), Vector3.Lerp(x01, x11, u.Y), u.Z);
    }

    /// <summary>The same block moved by <paramref name="offset"/>.</summary>
    public BlockShape Moved(Vector3 offset) => new(Corners.Select(c => c + offset).ToArray());
}
