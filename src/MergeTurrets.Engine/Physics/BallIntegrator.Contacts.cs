using System.Numerics;

namespace MergeTurrets.Engine.Physics;

// A ball's contacts with the board's shapes at one sub-step: found, resolved, noted.
internal sealed partial class BallIntegrator
{
    private void Collide(IntegratedBall ball, ref Vector2 p, ref Vector2 v, ref float w, float r, float invM, float invI, int mask)
    {
        float reach = r + StaticShapeGrid.BoxSkin + TouchSlop;
        int n = Shapes.Query(p - new Vector2(reach), p + new Vector2(reach), ref found);
        var circle = ball.Circle;
        for (int k = 0; k < n; k++)
        {
            ref var shape = ref Shapes[found[k]];
            if ((mask & shape.LayerBit) == 0) continue;
            if (!Separation(ref shape, p, r, out float separation, out var normal)) continue;
            if (shape.IsTrigger)
            {
                if (separation < 0f) Touch(ball, shape.Collider, true, default, default, default);
                continue;
            }
            if (separation >= TouchSlop) continue;
            // The velocity at the contact point as it met the shape (for the begun contact).
            var arm = -normal * r;
            var pointVelocity = v + w * new Vector2(-arm.Y, arm.X);
            if (separation < 0f)
            {
                p += normal * -separation;
                float vn = Vector2.Dot(v, normal);
                if (vn < 0f)
                {
                    float e = -vn > VelocityThreshold ? MathF.Max(circle.Bounciness, shape.Bounciness) : 0f;
                    float dvn = -(1f + e) * vn;
                    v += normal * dvn;
                    float normalImpulse = dvn / invM;
                    // Friction at the contact point, up to mu times the normal impulse; it spins the ball too.
                    float mu = MathF.Sqrt(circle.Friction * shape.Friction);
                    var tangent = new Vector2(-normal.Y, normal.X);
                    float vt = Vector2.Dot(v, tangent) - w * r;
                    float tangentMass = 1f / (invM + invI * r * r);
                    float limit = mu * normalImpulse;
                    float pt = Math.Clamp(-vt * tangentMass, -limit, limit);
                    v += tangent * (pt * invM);
                    w -= invI * r * pt;
                }
            }
            Touch(ball, shape.Collider, false, p - normal * r, -normal, pointVelocity);
        }
    }

    /// <summary>
    /// The gap between the disc and a shape (negative: overlap) and the unit normal from the
    /// shape towards the disc; false for a degenerate pair.
    /// </summary>
    private static bool Separation(ref StaticShapeGrid.Shape shape, Vector2 p, float r, out float separation, out Vector2 normal)
    {
        if (!shape.IsBox)
        {
            var d = p - shape.Center;
            float dist = d.Length();
            normal = dist > 1e-6f ? d / dist : Vector2.UnitY;
            separation = dist - r - shape.Radius;
            return true;
        }
        var ax = shape.AxisX;
        var ay = new Vector2(-ax.Y, ax.X);
        var q = p - shape.Center;
        float lx = Vector2.Dot(q, ax), ly = Vector2.Dot(q, ay);
        float hx = shape.Half.X, hy = shape.Half.Y;
        float skin = StaticShapeGrid.BoxSkin;
        if (MathF.Abs(lx) <= hx && MathF.Abs(ly) <= hy)
        {
            // The centre is inside: out through the nearer side.
            float dx = hx - MathF.Abs(lx), dy = hy - MathF.Abs(ly);
            if (dx < dy) { normal = ax * (lx < 0f ? -1f : 1f); separation = -dx - r - skin; }
            else { normal = ay * (ly < 0f ? -1f : 1f); separation = -dy - r - skin; }
            return true;
        }
        float cx = Math.Clamp(lx, -hx, hx), cy = Math.Clamp(ly, -hy, hy);
        float ox = lx - cx, oy = ly - cy;
        float len = MathF.Sqrt(ox * ox + oy * oy);
        if (!(len > 0f)) { normal = default; separation = 0f; return false; }
        normal = (ax * ox + ay * oy) / len;
        separation = len - r - skin;
        return true;
    }

    /// <summary>Notes a shape touched in this step; its first touch since the last step that did not touch it begins a contact.</summary>
    private void Touch(IntegratedBall ball, Collider2D shape, bool trigger, Vector2 point, Vector2 normal, Vector2 velocity)
    {
        for (int i = 0; i < touchedCount; i++)
            if (ReferenceEquals(touchedNow[i], shape)) return;
        if (touchedCount < touchedNow.Length) touchedNow[touchedCount++] = shape;
        if (ball.WasTouching(shape)) return;
        physics.AddBegunContact(ball.Circle, shape, trigger, point, normal, velocity, Vector2.Zero);
    }
}
