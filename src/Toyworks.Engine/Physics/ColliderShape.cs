namespace Toyworks.Engine.Physics;

internal enum ShapeKind : byte
{
    /// <summary>A box turned about Y only: its horizontal axes lie on the floor plane.</summary>
    Box,

    /// <summary>An upright capsule; a sphere is one with a zero inner segment.</summary>
    Round,
}

/// <summary>
/// A collider's form in world space at one moment. Everything on the factory floor stands upright, so boxes only
/// turn about Y and capsules only stand along Y; with that, every test splits into a floor-plane part and a height
/// interval, and stays exact and cheap.
/// </summary>
internal struct ColliderShape
{
    public ShapeKind kind;
    public Vector3 center;

    /// <summary>Box: half sizes along its own X, Y and Z.</summary>
    public Vector3 halfExtents;

    /// <summary>Box: its own X and Z axes on the floor plane, as (x, z) unit vectors.</summary>
    public Vector2 axisX, axisZ;

    /// <summary>Round: the radius, and half the length of the vertical segment the radius is swept along.</summary>
    public float radius, halfSegment;

    /// <summary>World-space box around the shape.</summary>
    public Vector3 min, max;

    public static ColliderShape Box(Vector3 center, Vector3 halfExtents, Vector2 axisX)
    {
        var az = new Vector2(-axisX.Y, axisX.X);
        float ex = MathF.Abs(axisX.X) * halfExtents.X + MathF.Abs(az.X) * halfExtents.Z;
        float ez = MathF.Abs(axisX.Y) * halfExtents.X + MathF.Abs(az.Y) * halfExtents.Z;
        var e = new Vector3(ex, halfExtents.Y, ez);
        return new ColliderShape
        {
            kind = ShapeKind.Box,
            center = center,
            halfExtents = halfExtents,
            axisX = axisX,
            axisZ = az,
            min = center - e,
            max = center + e,
        };
    }

    public static ColliderShape Round(Vector3 center, float radius, float halfSegment)
    {
        var e = new Vector3(radius, radius + halfSegment, radius);
        return new ColliderShape
        {
            kind = ShapeKind.Round,
            center = center,
            radius = radius,
            halfSegment = halfSegment,
            min = center - e,
            max = center + e,
        };
    }

    /// <summary>Bottom and top of the part of the shape that has the full horizontal footprint.</summary>
    float coreBottom => kind == ShapeKind.Box ? center.Y - halfExtents.Y : center.Y - halfSegment;
    float coreTop => kind == ShapeKind.Box ? center.Y + halfExtents.Y : center.Y + halfSegment;

    static float IntervalGap(float aMin, float aMax, float bMin, float bMax) =>
        MathF.Max(0f, MathF.Max(aMin, bMin) - MathF.Min(aMax, bMax));

    /// <summary>Whether the boxes around both shapes overlap with some depth (touching faces do not count).</summary>
    public static bool BoundsOverlap(in ColliderShape a, in ColliderShape b) =>
        a.min.X < b.max.X && a.max.X > b.min.X &&
        a.min.Y < b.max.Y && a.max.Y > b.min.Y &&
        a.min.Z < b.max.Z && a.max.Z > b.min.Z;

    /// <summary>Whether two shapes overlap with some depth. Touching counts as apart, so a pad lying on the floor
    /// box does not overlap it.</summary>
    public static bool Overlap(in ColliderShape a, in ColliderShape b)
    {
        if (!BoundsOverlap(a, b)) return false;
        if (a.kind == ShapeKind.Round && b.kind == ShapeKind.Round)
        {
            float dx = b.center.X - a.center.X, dz = b.center.Z - a.center.Z;
            float gap = IntervalGap(a.coreBottom, a.coreTop, b.coreBottom, b.coreTop);
            float r = a.radius + b.radius;
            return dx * dx + dz * dz + gap * gap < r * r;
        }
        if (a.kind == ShapeKind.Box && b.kind == ShapeKind.Box) return BoxBox(a, b);
        return a.kind == ShapeKind.Box ? BoxRound(a, b) : BoxRound(b, a);
    }

    static bool BoxRound(in ColliderShape box, in ColliderShape round)
    {
        // The capsule's segment is vertical and the box upright, so the closest distance splits into a floor-plane
        // distance to the box's footprint and the gap between the two height intervals.
        var local = box.ToLocalXZ(round.center);
        float cx = Math.Clamp(local.X, -box.halfExtents.X, box.halfExtents.X);
        float cz = Math.Clamp(local.Y, -box.halfExtents.Z, box.halfExtents.Z);
        float dx = local.X - cx, dz = local.Y - cz;
        float gap = IntervalGap(box.coreBottom, box.coreTop, round.coreBottom, round.coreTop);
        return dx * dx + dz * dz + gap * gap < round.radius * round.radius;
    }

    static bool BoxBox(in ColliderShape a, in ColliderShape b)
    {
        // Heights already overlap (bounds test); separating axes on the floor plane are the four box axes.
        var d = new Vector2(b.center.X - a.center.X, b.center.Z - a.center.Z);
        return !Separated(a.axisX, a, b, d) && !Separated(a.axisZ, a, b, d)
            && !Separated(b.axisX, a, b, d) && !Separated(b.axisZ, a, b, d);
    }

    static bool Separated(Vector2 axis, in ColliderShape a, in ColliderShape b, Vector2 d)
    {
        float ra = a.halfExtents.X * MathF.Abs(Vector2.Dot(a.axisX, axis)) + a.halfExtents.Z * MathF.Abs(Vector2.Dot(a.axisZ, axis));
        float rb = b.halfExtents.X * MathF.Abs(Vector2.Dot(b.axisX, axis)) + b.halfExtents.Z * MathF.Abs(Vector2.Dot(b.axisZ, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) >= ra + rb;
    }

    /// <summary>A world point in the box's own floor-plane frame, as (x, z).</summary>
    public Vector2 ToLocalXZ(Vector3 p)
    {
        var d = new Vector2(p.X - center.X, p.Z - center.Z);
        return new Vector2(Vector2.Dot(d, axisX), Vector2.Dot(d, axisZ));
    }

    Vector2 FromLocalXZ(Vector2 local) => axisX * local.X + axisZ * local.Y;

    /// <summary>Whether the shape's full footprint reaches into the height band [bottom, top].</summary>
    public bool SpansHeight(float bottom, float top) => max.Y > bottom && min.Y < top;

    /// <summary>
    /// How far a circle on the floor plane at <paramref name="p"/> must move to leave the shape's footprint, as an
    /// (x, z) vector; false when it is already clear. A centre inside a box leaves through the nearest face.
    /// </summary>
    public bool PushOutCircle(Vector2 p, float r, out Vector2 push)
    {
        push = default;
        if (kind == ShapeKind.Round)
        {
            var d = p - new Vector2(center.X, center.Z);
            float rr = r + radius;
            float dist2 = d.LengthSquared();
            if (dist2 >= rr * rr) return false;
            float dist = MathF.Sqrt(dist2);
            // Exactly on the centre there is no preferred side; +X keeps the outcome repeatable.
            var n = dist > 1e-6f ? d / dist : Vector2.UnitX;
            push = n * (rr - dist);
            return true;
        }

        var local = ToLocalXZ(new Vector3(p.X, 0f, p.Y));
        float hx = halfExtents.X, hz = halfExtents.Z;
        float cx = Math.Clamp(local.X, -hx, hx), cz = Math.Clamp(local.Y, -hz, hz);
        float dx = local.X - cx, dz = local.Y - cz;
        float d2 = dx * dx + dz * dz;
        if (d2 > 1e-12f)
        {
            if (d2 >= r * r) return false;
            float dist = MathF.Sqrt(d2);
            push = FromLocalXZ(new Vector2(dx, dz) / dist * (r - dist));
            return true;
        }
        // Centre inside the footprint: out through the nearest face.
        float toX = hx - MathF.Abs(local.X), toZ = hz - MathF.Abs(local.Y);
        var localPush = toX < toZ
            ? new Vector2((local.X >= 0f ? 1f : -1f) * (toX + r), 0f)
            : new Vector2(0f, (local.Y >= 0f ? 1f : -1f) * (toZ + r));
        push = FromLocalXZ(localPush);
        return true;
    }

    /// <summary>Whether a circle on the floor plane overlaps the footprint with some depth.</summary>
    public bool CircleOverlapsFootprint(Vector2 p, float r)
    {
        if (kind == ShapeKind.Round)
        {
            var d = p - new Vector2(center.X, center.Z);
            float rr = r + radius;
            return d.LengthSquared() < rr * rr;
        }
        var local = ToLocalXZ(new Vector3(p.X, 0f, p.Y));
        float dx = local.X - Math.Clamp(local.X, -halfExtents.X, halfExtents.X);
        float dz = local.Y - Math.Clamp(local.Y, -halfExtents.Z, halfExtents.Z);
        return dx * dx + dz * dz < r * r;
    }

    /// <summary>First crossing of a ray from outside into the shape; a ray that starts inside reports nothing.</summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        return kind == ShapeKind.Box
            ? RayBox(origin, dir, maxDistance, out distance, out normal)
            : RayRound(origin, dir, maxDistance, out distance, out normal);
    }

    bool RayBox(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var lo = ToLocalXZ(origin);
        var o = new Vector3(lo.X, origin.Y - center.Y, lo.Y);
        var d = new Vector3(dir.X * axisX.X + dir.Z * axisX.Y, dir.Y, dir.X * axisZ.X + dir.Z * axisZ.Y);
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float h = axis == 0 ? halfExtents.X : axis == 1 ? halfExtents.Y : halfExtents.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa <= -h || oa >= h) return false;
                continue;
            }
            float inv = 1f / da;
            float t1 = (-h - oa) * inv, t2 = (h - oa) * inv;
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tEnter)
            {
                tEnter = t1;
                enterAxis = axis;
                enterSign = sign;
            }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (enterAxis < 0 || tEnter < 0f || tEnter > maxDistance) return false;
        distance = tEnter;
        normal = enterAxis switch
        {
            0 => new Vector3(axisX.X, 0f, axisX.Y) * enterSign,
            1 => new Vector3(0f, enterSign, 0f),
            _ => new Vector3(axisZ.X, 0f, axisZ.Y) * enterSign,
        };
        return true;
    }

    bool RayRound(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity;
        normal = default;
        float bottom = center.Y - halfSegment, top = center.Y + halfSegment;
        var nearest = new Vector3(center.X, Math.Clamp(origin.Y, bottom, top), center.Z);
        if (Vector3.DistanceSquared(origin, nearest) <= radius * radius) return false;

        // The side wall: an infinite upright cylinder, kept where it lies between the two end spheres' centres.
        float ox = origin.X - center.X, oz = origin.Z - center.Z;
        float a = dir.X * dir.X + dir.Z * dir.Z;
        float c = ox * ox + oz * oz - radius * radius;
        if (a > 1e-12f && halfSegment > 0f)
        {
            float b = ox * dir.X + oz * dir.Z;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float y = origin.Y + dir.Y * t;
                if (t >= 0f && y >= bottom && y <= top && c > 0f)
                {
                    distance = t;
                    normal = Vector3.Normalize(new Vector3(ox + dir.X * t, 0f, oz + dir.Z * t));
                }
            }
        }
        RaySphere(origin, dir, new Vector3(center.X, bottom, center.Z), ref distance, ref normal);
        if (halfSegment > 0f) RaySphere(origin, dir, new Vector3(center.X, top, center.Z), ref distance, ref normal);
        return distance <= maxDistance;
    }

    void RaySphere(Vector3 origin, Vector3 dir, Vector3 sphereCenter, ref float best, ref Vector3 normal)
    {
        var m = origin - sphereCenter;
        float b = Vector3.Dot(m, dir);
        float c = m.LengthSquared() - radius * radius;
        if (c <= 0f || b > 0f) return;
        float disc = b * b - c;
        if (disc < 0f) return;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f || t >= best) return;
        best = t;
        normal = Vector3.Normalize(m + dir * t);
    }
}
