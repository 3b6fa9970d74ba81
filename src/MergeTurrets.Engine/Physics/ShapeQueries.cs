/*
 * Answers overlap, containment and sweep questions for a single collision shape, reading the world
 * without changing it. Fixture tests branch on the shape type: discs are carried into world space
 * and compared there, while polygons have the query carried into the body's frame, where vertices
 * and normals are stored. Sweeps return the earliest touch as a distance along the direction, with
 * a surface point and normal. The disc tests that take plain centres and radii need no fixture,
 * and the fixture sweep reuses one of them. Touching exactly counts as a hit throughout the
 * overlap tests.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace MergeTurrets.Engine.Physics;

/// <summary>Exact tests of one fixture (disc or convex polygon) against a disc, a point or a moving disc.</summary>
internal static class ShapeQueries
{
    public static bool OverlapsCircle(Fixture f, Vector2 center, float radius)
    {
        var body = f.Body;
        if (f.Shape is CircleShape circle)
        {
            var p = circle.Position;
            var c = body.GetWorldPoint(ref p).ToNumerics();
            float r = circle.Radius + radius;
            return Vector2.DistanceSquared(c, center) <= r * r;
        }
        if (f.Shape is PolygonShape poly)
        {
            var q = center.ToAether();
            var local = body.GetLocalPoint(ref q).ToNumerics();
            // Body frames only rotate and shift, so the radius and the distance need no
            // conversion.
            return DistanceToPolygon(poly, local) <= radius;
        }
        // Shapes other than discs and polygons report no overlap.
        return false;
    }

    public static bool ContainsPoint(Fixture f, Vector2 point)
    {
        var p = point.ToAether();
        return f.TestPoint(ref p);
    }

    /// <summary>
    /// Sweeps a disc from <paramref name="origin"/> along the unit <paramref name="dir"/> up to
    /// <paramref name="maxDistance"/>. A disc that already touches the shape hits at distance 0.
    /// </summary>
    public static bool CircleCast(Fixture f, Vector2 origin, Vector2 dir, float maxDistance, float radius,
        out float distance, out Vector2 point, out Vector2 normal)
    {
        var body = f.Body;
        distance = 0f; point = default; normal = default;
        if (f.Shape is CircleShape circle)
        {
            var cp = circle.Position;
            var c = body.GetWorldPoint(ref cp).ToNumerics();
            return CastDisc(c, circle.Radius, origin, dir, maxDistance, radius, out distance, out point, out normal);
        }
        if (f.Shape is PolygonShape poly)
        {
            var o = origin.ToAether();
            var d = dir.ToAether();
            var lo = body.GetLocalPoint(ref o).ToNumerics();
            var ld = body.GetLocalVector(ref d).ToNumerics();
            // The local distance is valid in world units as it stands; only the point and normal
            // must be turned back. On a miss the outputs keep their defaults.
            if (!CastPolygon(poly, lo, ld, maxDistance, radius, out distance, out var lp, out var ln)) return false;
            var alp = lp.ToAether();
            var aln = ln.ToAether();
            point = body.GetWorldPoint(ref alp).ToNumerics();
            normal = body.GetWorldVector(ref aln).ToNumerics();
            return true;
        }
        return false;
    }

    public static bool DiscOverlapsCircle(Vector2 disc, float discRadius, Vector2 center, float radius)
    {
        float r = discRadius + radius;
        return Vector2.DistanceSquared(disc, center) <= r * r;
    }

    public static bool DiscContainsPoint(Vector2 disc, float discRadius, Vector2 point) =>
        Vector2.DistanceSquared(disc, point) <= discRadius * discRadius;

    /// <summary>A moving disc of <paramref name="radius"/> against a disc at <paramref name="c"/>.</summary>
    public static bool CastDisc(Vector2 c, float discRadius, Vector2 origin, Vector2 dir, float maxDistance, float radius,
        out float distance, out Vector2 point, out Vector2 normal)
    {
        distance = 0f; point = default; normal = default;
        // Growing the target by the moving radius turns the sweep into a ray against one circle.
        // With c (5,0), both radii 1 and a cast from (0,0) along (1,0): R is 2, cc 21, b -5, disc
        // 4 and t 3, so the point is (4,0) and the normal (-1,0).
        float R = discRadius + radius;
        var m = origin - c;
        float cc = Vector2.Dot(m, m) - R * R;
        if (cc <= 0f)
        {
            distance = 0f;
            // Already touching: the normal opposes the cast, and with nearly coincident centres no
            // direction exists, so the point falls back to c.
            normal = -dir;
            point = m.LengthSquared() > 1e-12f ? c + Vector2.Normalize(m) * discRadius : c;
            return true;
        }
        float b = Vector2.Dot(m, dir);
        // The start is outside here, so a centre moving away can't hit.
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // The smaller root is the entry point. The formula has no division because dir is a unit
        // vector; another length would give wrong distances.
        float t = -b - MathF.Sqrt(disc);
        if (t > maxDistance) return false;
        distance = MathF.Max(0f, t);
        var centre = origin + dir * distance;
        normal = SafeNormalize(centre - c, -dir);
        point = c + normal * discRadius;
        return true;
    }

    /// <summary>
    /// Finds the first entry into the polygon grown by the radius, whose outline is pushed-out
    /// edges joined by corner circles. The smallest t over both kinds wins.
    /// </summary>
    private static bool CastPolygon(PolygonShape poly, Vector2 o, Vector2 d, float maxDistance, float radius,
        out float distance, out Vector2 point, out Vector2 normal)
    {
        var verts = poly.Vertices;
        var normals = poly.Normals;
        int n = verts.Count;
        distance = 0f; point = default; normal = default;
        if (DistanceToPolygon(poly, o) <= radius)
        {
            normal = -d;
            point = o;
            return true;
        }
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var v0 = verts[i].ToNumerics();
            var v1 = verts[i + 1 < n ? i + 1 : 0].ToNumerics();
            var en = normals[i].ToNumerics();
            // The edge pushed out by the radius.
            float denom = Vector2.Dot(en, d);
            // Only edges facing the cast can be entered; this also keeps the division away from
            // zero.
            if (denom < 0f)
            {
                var a = v0 + en * radius;
                // For an edge at x = 1 with normal (1,0), radius 0.5 and a cast from (5,0) along
                // (-1,0), t is (1.5 - 5) / -1 = 3.5.
                float t = Vector2.Dot(en, a - o) / denom;
                if (t >= 0f && t < best)
                {
                    var q = o + d * t;
                    var edge = v1 - v0;
                    float u = Vector2.Dot(q - a, edge);
                    // The line hit must lie within the edge's span, ends included, so a zero
                    // radius still catches corners.
                    if (u >= 0f && u <= edge.LengthSquared())
                    {
                        best = t; normal = en; point = q - en * radius;
                    }
                }
            }
            // The rounded corner at v0.
            if (radius > 0f)
            {
                var m = o - v0;
                float b = Vector2.Dot(m, d);
                float cc = Vector2.Dot(m, m) - radius * radius;
                float disc = b * b - cc;
                if (b < 0f && disc >= 0f)
                {
                    float t = -b - MathF.Sqrt(disc);
                    if (t >= 0f && t < best)
                    {
                        best = t; point = v0; normal = SafeNormalize(o + d * t - v0, -d);
                    }
                }
            }
        }
        if (best > maxDistance) return false;
        distance = best;
        return true;
    }

    /// <summary>Distance from a point (in the polygon's frame) to a convex polygon; 0 inside.</summary>
    private static float DistanceToPolygon(PolygonShape poly, Vector2 p)
    {
        var verts = poly.Vertices;
        var normals = poly.Normals;
        int n = verts.Count;
        bool inside = true;
        // Being in front of one outward normal is enough to be outside a convex shape.
        for (int i = 0; i < n; i++)
            if (Vector2.Dot(normals[i].ToNumerics(), p - verts[i].ToNumerics()) > 0f) { inside = false; break; }
        if (inside) return 0f;
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var a = verts[i].ToNumerics();
            var b = verts[i + 1 < n ? i + 1 : 0].ToNumerics();
            var ab = b - a;
            float len2 = ab.LengthSquared();
            // Clamping picks the nearest point on the segment, and a zero-length edge uses its
            // start to avoid dividing by zero.
            float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            float dist2 = Vector2.DistanceSquared(p, a + ab * t);
            if (dist2 < best) best = dist2;
        }
        return MathF.Sqrt(best);
    }

    private static Vector2 SafeNormalize(Vector2 v, Vector2 fallback)
    {
        float l = v.Length();
        // Too short a vector has no reliable direction, so the caller's fallback is used.
        return l > 1e-6f ? v / l : fallback;
    }
}
