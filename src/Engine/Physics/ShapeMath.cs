/*
 * Places spheres, capsules and oriented boxes in world space and works out how two of them meet,
 * where a ray enters one, and which of its points lies nearest to a given point. The WorldShape
 * builders fix the signs of sizes and compute the bounds that the cheap AabbOverlap test reads.
 * Contact and Ray then choose a routine by shape kind; box work is done in the box's own frame and
 * the results are turned back to world space. Nothing is kept between calls, so results depend
 * only on the arguments. Rotations must be unit quaternions, because the conjugate is used as the
 * inverse.
 */
using System.Numerics;

namespace KitchenSiege.Engine;

internal enum ShapeKind : byte { Sphere, Capsule, Box }

/// <summary>
/// A shape placed in the world. Spheres and capsules are a core (a point or a segment) swept by a radius;
/// boxes are oriented, with half sizes along their own axes. Min/Max is the world bounding box.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>
    /// Ends of the core segment. Spheres and boxes set both to Center, so a sphere passes through
    /// the segment code as a segment of zero length.
    /// </summary>
    public Vector3 P0, P1;
    public float Radius;
    public Quaternion Rotation;
    /// <summary>
    /// Never negative when built by Box; the clamps to -Half..Half and the slab tests rely on that.
    /// Stays zero for spheres and capsules, just as Radius stays zero for boxes.
    /// </summary>
    public Vector3 Half;
    /// <summary>
    /// Derived from the other fields by the builders, so changing Center, P0, Radius or Rotation
    /// directly leaves these bounds stale.
    /// </summary>
    public Vector3 Min, Max;

    public readonly bool IsBox => Kind == ShapeKind.Box;

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        return new WorldShape { Kind = ShapeKind.Sphere, Center = center, P0 = center, P1 = center, Radius = radius, Rotation = Quaternion.Identity, Min = center - r, Max = center + r };
    }

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = (p0 + p1) * 0.5f,
            P0 = p0,
            P1 = p1,
            Radius = radius,
            Rotation = Quaternion.Identity,
            Min = Vector3.Min(p0, p1) - r,
            Max = Vector3.Max(p0, p1) + r,
        };
    }

    public static WorldShape Box(Vector3 center, Vector3 half, Quaternion rotation)
    {
        half = Vector3.Abs(half);
        Vector3 ax = Vector3.Transform(Vector3.UnitX, rotation), ay = Vector3.Transform(Vector3.UnitY, rotation), az = Vector3.Transform(Vector3.UnitZ, rotation);
        // Each turned axis adds its share to the world extents. A box with half sizes of 1 turned
        // 45 degrees about Y reaches 0.707 + 0.707 = 1.414 along world X and Z, and still 1 along
        // Y.
        Vector3 e = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        return new WorldShape { Kind = ShapeKind.Box, Center = center, P0 = center, P1 = center, Rotation = rotation, Half = half, Min = center - e, Max = center + e };
    }

    /// <summary>
    /// Moves each stored position together so that core, centre and bounds stay in step. Rotation
    /// and sizes don't depend on position, so the bounds need no rebuild.
    /// </summary>
    public void Translate(Vector3 d)
    {
        Center += d; P0 += d; P1 += d; Min += d; Max += d;
    }
}

/// <summary>How two shapes meet: depth above zero is overlap, below zero the gap; the normal points from the first shape to the second.</summary>
internal struct ContactInfo
{
    public float Depth;
    public Vector3 Normal;
    /// <summary>
    /// Midway between the two surfaces for spheres and capsules, on the box surface for a box
    /// against a core, and the mean of two nearest points for two boxes.
    /// </summary>
    public Vector3 Point;
}

/// <summary>Distance, overlap and ray tests between the three shape kinds.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Compared mostly with squared lengths, so a segment shorter than about 3e-5 units counts as a
    /// point.
    /// </summary>
    private const float Eps = 1e-9f;

    /// <summary>
    /// Touching bounds count as overlapping. The margin also lets near pairs through: with 0.1,
    /// boxes 0.08 apart on one axis and overlapping on the others pass.
    /// </summary>
    public static bool AabbOverlap(in WorldShape a, in WorldShape b, float margin)
        => a.Min.X - margin <= b.Max.X && b.Min.X - margin <= a.Max.X
        && a.Min.Y - margin <= b.Max.Y && b.Min.Y - margin <= a.Max.Y
        && a.Min.Z - margin <= b.Max.Z && b.Min.Z - margin <= a.Max.Z;

    public static void Contact(in WorldShape a, in WorldShape b, out ContactInfo ci)
    {
        if (!a.IsBox && !b.IsBox) CoreCore(a, b, out ci);
        else if (a.IsBox && b.IsBox) BoxBox(a, b, out ci);
        else if (a.IsBox) CoreBox(a, b, out ci);
        else
        {
            CoreBox(b, a, out ci);
            // CoreBox takes the box first and its normal leaves the box, so with the arguments
            // swapped the normal must be flipped to keep pointing from a to b.
            ci.Normal = -ci.Normal;
        }
    }

    private static void CoreCore(in WorldShape a, in WorldShape b, out ContactInfo ci)
    {
        Vector3 pa, pb;
        if (a.Kind == ShapeKind.Sphere && b.Kind == ShapeKind.Sphere) { pa = a.Center; pb = b.Center; }
        else if (a.Kind == ShapeKind.Sphere) { pa = a.Center; pb = ClosestPointOnSegment(b.P0, b.P1, pa); }
        else if (b.Kind == ShapeKind.Sphere) { pb = b.Center; pa = ClosestPointOnSegment(a.P0, a.P1, pb); }
        else ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out pa, out pb);
        // The cores are now reduced to their two nearest points, so the rest is a sphere against
        // sphere test for each pairing.
        Vector3 d = pb - pa;
        float len = d.Length();
        Vector3 n = len > 1e-6f ? d / len : FallbackNormal(a, b);
        ci.Depth = a.Radius + b.Radius - len;
        ci.Normal = n;
        // Halfway through the overlap, or across the gap when Depth is negative. Radii 1 and 1
        // with cores 1.5 apart give Depth 0.5 and a point 1 - 0.25 = 0.75 from pa.
        ci.Point = pa + n * (a.Radius - ci.Depth * 0.5f);
    }

    private static Vector3 FallbackNormal(in WorldShape a, in WorldShape b)
    {
        // Coincident cores: separate along the line between the centres, else straight up.
        Vector3 d = b.Center - a.Center;
        float len = d.Length();
        return len > 1e-6f ? d / len : Vector3.UnitY;
    }

    /// <summary>Contact of a box (first) with a sphere or capsule (second); the normal points out of the box.</summary>
    private static void CoreBox(in WorldShape box, in WorldShape core, out ContactInfo ci)
    {
        Quaternion inv = Quaternion.Conjugate(box.Rotation);
        Vector3 la = Vector3.Transform(core.P0 - box.Center, inv);
        Vector3 lb = Vector3.Transform(core.P1 - box.Center, inv);
        // In the box frame the core becomes a segment against an axis-aligned box centred on zero,
        // and its deepest point alone decides the contact.
        Vector3 q = DeepestPointOfSegment(la, lb, box.Half);
        BoxSurface(q, box.Half, out float sd, out Vector3 ln, out Vector3 ls);
        // The signed distance is negative inside the box, so a core point 0.3 below the surface
        // with radius 0.5 gives a depth of 0.8, enough to bring the whole round shape out.
        ci.Depth = core.Radius - sd;
        ci.Normal = Vector3.Transform(ln, box.Rotation);
        ci.Point = box.Center + Vector3.Transform(ls, box.Rotation);
    }

    /// <summary>The point of segment a-b with the least signed distance to the box (exact for a segment along a box axis).</summary>
    private static Vector3 DeepestPointOfSegment(Vector3 a, Vector3 b, Vector3 half)
    {
        Vector3 d = b - a;
        float len2 = d.LengthSquared();
        if (len2 < 1e-12f) return a;
        // Scaled by the segment's length, so rounding left by the rotation doesn't count as
        // movement on an axis. The largest component is at least 0.577 of the length, so at least
        // one axis is significant.
        float tol = 1e-6f * MathF.Sqrt(len2);
        int significant = 0, axis = 0;
        if (MathF.Abs(d.X) > tol) { significant++; axis = 0; }
        if (MathF.Abs(d.Y) > tol) { significant++; axis = 1; }
        if (MathF.Abs(d.Z) > tol) { significant++; axis = 2; }
        if (significant == 1)
        {
            // Only one coordinate changes: the signed distance grows with its size, so take it nearest to zero.
            float ak = Comp(a, axis), dk = Comp(d, axis);
            // Solves a + d * t = 0 on that axis and clamps to the segment. From -3 to 1, t is 3 /
            // 4 and the coordinate becomes 0; from 2 to 5, t clamps to 0 and a is kept.
            float t = Mathf.Clamp01(-ak / dk);
            return a + d * t;
        }
        // The signed distance to a convex box is convex along the segment: golden-section search.
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = BoxSignedDistance(a + d * x1, half), f2 = BoxSignedDistance(a + d * x2, half);
        // Each pass drops the part beyond the worse sample and reuses the better one, so it costs
        // one new distance. After 28 passes the bracket is about a millionth of the segment.
        for (int i = 0; i < 28; i++)
        {
            if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = BoxSignedDistance(a + d * x1, half); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = BoxSignedDistance(a + d * x2, half); }
        }
        float best = (lo + hi) * 0.5f, fb = BoxSignedDistance(a + d * best, half);
        // The bracket only closes in on an end without reaching it, so both ends are tested on
        // their own in case the least distance lies there.
        float f0 = BoxSignedDistance(a, half), fEnd = BoxSignedDistance(b, half);
        if (f0 < fb) { best = 0f; fb = f0; }
        if (fEnd < fb) best = 1f;
        return a + d * best;
    }

    private static float Comp(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Only one of the two terms is nonzero at a time. With half sizes of 1, (4, 5, 0) gives
    /// excesses 3 and 4 and so a distance of 5, while (0.5, 0, 0) gives -0.5, the way to the
    /// nearest face.
    /// </summary>
    public static float BoxSignedDistance(Vector3 q, Vector3 half)
    {
        Vector3 d = Vector3.Abs(q) - half;
        float outside = Vector3.Max(d, Vector3.Zero).Length();
        float inside = MathF.Min(MathF.Max(d.X, MathF.Max(d.Y, d.Z)), 0f);
        return outside + inside;
    }

    /// <summary>Signed distance of local point q to the box, the outward normal there and the nearest surface point.</summary>
    public static void BoxSurface(Vector3 q, Vector3 half, out float sd, out Vector3 normal, out Vector3 surface)
    {
        Vector3 d = Vector3.Abs(q) - half;
        // Outside, the nearest point comes from clamping. A point exactly on a face has no
        // positive excess and goes to the branch below, which gives it a face normal without
        // dividing by a zero length.
        if (d.X > 0f || d.Y > 0f || d.Z > 0f)
        {
            surface = Vector3.Clamp(q, -half, half);
            Vector3 diff = q - surface;
            sd = diff.Length();
            normal = sd > 1e-9f ? diff / sd : Vector3.UnitY;
            return;
        }
        // Inside, the largest (least negative) excess marks the nearest face. Ties go to X, then
        // Y, and a zero coordinate takes the positive side, so the centre of a cube leaves through
        // +X.
        int k = d.X >= d.Y && d.X >= d.Z ? 0 : d.Y >= d.Z ? 1 : 2;
        surface = q;
        switch (k)
        {
            case 0: { float s = q.X < 0f ? -1f : 1f; normal = new Vector3(s, 0, 0); surface.X = s * half.X; sd = d.X; break; }
            case 1: { float s = q.Y < 0f ? -1f : 1f; normal = new Vector3(0, s, 0); surface.Y = s * half.Y; sd = d.Y; break; }
            default: { float s = q.Z < 0f ? -1f : 1f; normal = new Vector3(0, 0, s); surface.Z = s * half.Z; sd = d.Z; break; }
        }
    }

    private readonly struct Basis
    {
        public readonly Vector3 X, Y, Z, Half;

        public Basis(in WorldShape s)
        {
            X = Vector3.Transform(Vector3.UnitX, s.Rotation);
            Y = Vector3.Transform(Vector3.UnitY, s.Rotation);
            Z = Vector3.Transform(Vector3.UnitZ, s.Rotation);
            Half = s.Half;
        }

        /// <summary>
        /// Half the length of the box's shadow on the axis. The axis must be of unit length for the
        /// result to be in world units; half sizes (1, 2, 3) along the box's own Y give 2.
        /// </summary>
        public float Reach(Vector3 axis)
            => Half.X * MathF.Abs(Vector3.Dot(X, axis)) + Half.Y * MathF.Abs(Vector3.Dot(Y, axis)) + Half.Z * MathF.Abs(Vector3.Dot(Z, axis));
    }

    private static void BoxBox(in WorldShape a, in WorldShape b, out ContactInfo ci)
    {
        var A = new Basis(a);
        var B = new Basis(b);
        Vector3 t = b.Center - a.Center;
        // Separating axis test over three face normals of each box and nine edge cross products.
        // There's no early exit on a gap, because the least overlap is also wanted when negative.
        // Aligned boxes with half sizes of 1 and offset (3, 3, 0) give Depth -1, the gap along a
        // single axis and not the corner distance.
        float best = float.PositiveInfinity, depth = 0f;
        Vector3 bestAxis = Vector3.UnitY;
        SatAxis(A.X, 0f, A, B, t, ref best, ref depth, ref bestAxis);
        SatAxis(A.Y, 0f, A, B, t, ref best, ref depth, ref bestAxis);
        SatAxis(A.Z, 0f, A, B, t, ref best, ref depth, ref bestAxis);
        SatAxis(B.X, 0f, A, B, t, ref best, ref depth, ref bestAxis);
        SatAxis(B.Y, 0f, A, B, t, ref best, ref depth, ref bestAxis);
        SatAxis(B.Z, 0f, A, B, t, ref best, ref depth, ref bestAxis);
        // Edge axes win only when clearly better: face normals give steadier push-outs.
        const float edgeBias = 1e-3f;
        SatAxis(Vector3.Cross(A.X, B.X), edgeBias, A, B, t, ref best, ref depth, ref bestAxis);
        SatAxis(Vector3.Cross(A.X, B.Y), edgeBias, A, B, t, ref best, ref depth, ref bestAxis);
        SatAxis(Vector3.Cross(A.X, B.Z), edgeBias, A, B, t, ref best, ref depth, ref bestAxis);
        SatAxis(Vector3.Cross(A.Y, B.X), edgeBias, A, B, t, ref best, ref depth, ref bestAxis);
        SatAxis(Vector3.Cross(A.Y, B.Y), edgeBias, A, B, t, ref best, ref depth, ref bestAxis);
        SatAxis(Vector3.Cross(A.Y, B.Z), edgeBias, A, B, t, ref best, ref depth, ref bestAxis);
        SatAxis(Vector3.Cross(A.Z, B.X), edgeBias, A, B, t, ref best, ref depth, ref bestAxis);
        SatAxis(Vector3.Cross(A.Z, B.Y), edgeBias, A, B, t, ref best, ref depth, ref bestAxis);
        SatAxis(Vector3.Cross(A.Z, B.Z), edgeBias, A, B, t, ref best, ref depth, ref bestAxis);

        ci.Depth = depth;
        ci.Normal = bestAxis;
        Vector3 onA = ClosestPointOnBox(a, b.Center), onB = ClosestPointOnBox(b, a.Center);
        ci.Point = (onA + onB) * 0.5f;
    }

    private static void SatAxis(Vector3 axis, float bias, in Basis a, in Basis b, Vector3 t, ref float best, ref float depth, ref Vector3 bestAxis)
    {
        float len2 = axis.LengthSquared();
        // Parallel edges have a cross product near zero, which gives no usable direction; the face
        // normals cover that case.
        if (len2 < 1e-8f) return;
        axis /= MathF.Sqrt(len2);
        float dist = Vector3.Dot(t, axis);
        float overlap = a.Reach(axis) + b.Reach(axis) - MathF.Abs(dist);
        // The bias takes part in the comparison only, and depth keeps the true overlap. As the
        // test is strict, the axis tried first wins a tie, which makes the order of the calls in
        // BoxBox matter.
        if (overlap + bias < best)
        {
            best = overlap + bias;
            depth = overlap;
            // Turned to point from a towards b, as ContactInfo.Normal requires.
            bestAxis = dist < 0f ? -axis : axis;
        }
    }

    public static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 p)
    {
        Quaternion inv = Quaternion.Conjugate(box.Rotation);
        Vector3 q = Vector3.Clamp(Vector3.Transform(p - box.Center, inv), -box.Half, box.Half);
        return box.Center + Vector3.Transform(q, box.Rotation);
    }

    /// <summary>The point of the shape nearest to p; p itself when p is inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.IsBox) return ClosestPointOnBox(s, p);
        Vector3 q = ClosestPointOnSegment(s.P0, s.P1, p);
        Vector3 d = p - q;
        float len = d.Length();
        // Returning p within the radius also keeps the division from seeing a zero length when p
        // lies on the core.
        return len <= s.Radius ? p : q + d / len * s.Radius;
    }

    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        // Guards the division below: a segment this short has no usable direction, so its start
        // stands for all of it.
        if (len2 < Eps) return a;
        return a + ab * Mathf.Clamp01(Vector3.Dot(p - a, ab) / len2);
    }

    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        // Segments that are really points are handled first, since the general solution divides by
        // the squared lengths a and e.
        if (a <= Eps && e <= Eps) { s = 0f; t = 0f; }
        else if (a <= Eps) { s = 0f; t = Mathf.Clamp01(f / e); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps) { t = 0f; s = Mathf.Clamp01(-c / a); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Nearest point of the first infinite line, clamped to its segment. Parallel lines
                // have no single answer, so s starts at 0 and t is fitted to it.
                s = denom > Eps ? Mathf.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the point on the second segment, so s must be solved again for
                // that end; keeping the old s would give a pair that isn't the closest.
                if (t < 0f) { t = 0f; s = Mathf.Clamp01(-c / a); }
                else if (t > 1f) { t = 1f; s = Mathf.Clamp01((b - c) / a); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    // ---- rays (direction of unit length; a ray that starts inside a shape does not hit it) ----

    public static bool RayAabb(Vector3 o, Vector3 invD, Vector3 min, Vector3 max, float maxT)
    {
        float t1 = (min.X - o.X) * invD.X, t2 = (max.X - o.X) * invD.X;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (min.Y - o.Y) * invD.Y; t2 = (max.Y - o.Y) * invD.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (min.Z - o.Z) * invD.Z; t2 = (max.Z - o.Z) * invD.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        return tmax >= MathF.Max(tmin, 0f) && tmin <= maxT;
    }

    /// <summary>
    /// Read t and normal only when the result is true: a sphere beyond maxT returns false with its
    /// distance already written to t.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere: return RaySphere(o, d, s.Center, s.Radius, maxT, out t, out normal);
            case ShapeKind.Capsule: return RayCapsule(o, d, s.P0, s.P1, s.Radius, maxT, out t, out normal);
            default: return RayBox(s, o, d, maxT, out t, out normal);
        }
    }

    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        Vector3 m = o - c;
        float cc = Vector3.Dot(m, m) - r * r;
        // With a unit direction the quadratic's leading factor is 1. From x = -5 towards a unit
        // sphere at 0, cc is 24, b is -5 and disc is 1, so t is 5 - 1 = 4. A zero direction gives
        // b = 0 and a negative disc, hence no hit.
        if (cc <= 0f) return false;
        float b = Vector3.Dot(m, d);
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxT) return false;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    private static bool RayCapsule(Vector3 o, Vector3 d, Vector3 pa, Vector3 pb, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        Vector3 ba = pb - pa;
        float baba = Vector3.Dot(ba, ba);
        if (baba < 1e-10f) return RaySphere(o, d, pa, r, maxT, out t, out normal);
        if (Vector3.DistanceSquared(ClosestPointOnSegment(pa, pb, o), o) <= r * r) return false;

        float best = float.PositiveInfinity;
        Vector3 oa = o - pa;
        float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = Vector3.Dot(oa, oa);
        // Shrinks to zero as the ray turns parallel to the axis; then the side can't be entered
        // from outside and only the end spheres matter.
        float qa = baba - bard * bard;
        if (qa > 1e-10f)
        {
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            float h = qb * qb - qa * qc;
            if (h >= 0f)
            {
                float tc = (-qb - MathF.Sqrt(h)) / qa;
                float y = baoa + tc * bard;
                // y is the position along the axis times the axis length, so 0 to baba spans the
                // straight part. For a length of 2 the middle is y = 2 of 4. Hits beyond it belong
                // to the end spheres.
                if (tc >= 0f && y > 0f && y < baba) best = tc;
            }
        }
        // Whole spheres serve as caps: their inner halves lie within the capsule, so a ray from
        // outside meets the true surface no later and the least distance stays right. The limit is
        // left to the check on best.
        if (RaySphere(o, d, pa, r, float.PositiveInfinity, out float ts, out _) && ts < best) best = ts;
        if (RaySphere(o, d, pb, r, float.PositiveInfinity, out ts, out _) && ts < best) best = ts;
        if (best > maxT) return false;
        t = best;
        Vector3 p = o + d * t;
        normal = (p - ClosestPointOnSegment(pa, pb, p)).NormalizedOrZero();
        return true;
    }

    private static bool RayBox(in WorldShape box, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        Quaternion inv = Quaternion.Conjugate(box.Rotation);
        Vector3 lo = Vector3.Transform(o - box.Center, inv), ld = Vector3.Transform(d, inv), h = box.Half;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Comp(lo, i), di = Comp(ld, i), hi = Comp(h, i);
            // A ray parallel to this pair of faces either misses outright or is not limited by
            // them; skipping avoids a division by zero.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (MathF.Abs(oi) > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float enterSign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); enterSign = 1f; }
            // The faces entered last decide the hit and its normal. With half size 1, a start at x
            // = -3 heading +X gives t1 = 2, t2 = 4 and sign -1, so the hit is at 2 with normal -X.
            if (t1 > tmin) { tmin = t1; axis = i; sign = enterSign; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        // A negative tmin means the start is inside the box or the box is behind. No axis is set
        // when the direction is zero.
        if (axis < 0 || tmin < 0f || tmin > maxT) return false;
        t = tmin;
        Vector3 ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = Vector3.Transform(ln, box.Rotation);
        return true;
    }
}
