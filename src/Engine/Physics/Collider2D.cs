using System.Numerics;
using Garrow.Engine.UI;

namespace Garrow.Engine.Physics;

/// <summary>Receives trigger contacts of a collider on the same object, once per frame per pair.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter2D(Collider2D other);

    void OnTriggerStay2D(Collider2D other);

    void OnTriggerExit2D(Collider2D other);
}

/// <summary>
/// A 2D shape in the world at its transform (x, y; the transform's z is its depth). Colliders take pointer hits
/// through <see cref="Physics2DRaycaster"/>, answer <see cref="Physics2D"/> overlap queries and, as triggers, report
/// contacts to the <see cref="ITriggerHandler"/>s on their object.
/// </summary>
public abstract class Collider2D : Component, IPointerCollider2D
{
    private static int nextSerial;

    /// <summary>A number unique to this collider, so a pair has one order.</summary>
    internal int Serial { get; } = Interlocked.Increment(ref nextSerial);

    public Vector2 Offset { get; set; }

    public bool IsTrigger { get; set; }

    public int SortingOrder { get; set; }

    public bool IsActive => IsActiveAndEnabled;

    /// <summary>The depth queries compare with their range: the transform's z.</summary>
    public float Depth => Transform.Position.Z;

    internal Vector2 Center
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            return new Vector2(p.X + Offset.X * s.X, p.Y + Offset.Y * s.Y);
        }
    }

    /// <summary>The world box that holds the shape (x, y).</summary>
    public abstract Rect Bounds { get; }

    public abstract bool OverlapPoint(Vector2 worldPoint);

    public abstract bool OverlapCircle(Vector2 center, float radius);

    /// <summary>Whether the shape meets the axis-aligned box.</summary>
    public abstract bool OverlapBox(Rect box);

    /// <summary>
    /// Whether the collider meets a box of <paramref name="halfExtents"/> around <paramref name="center"/> turned by
    /// <paramref name="angleDegrees"/> about z. The base tests the collider's bounds (separating axes of both boxes).
    /// </summary>
    public virtual bool OverlapTurnedBox(Vector2 center, Vector2 halfExtents, float angleDegrees)
    {
        var b = Bounds;
        var bc = new Vector2(b.X + b.Width * 0.5f, b.Y + b.Height * 0.5f);
        var bh = new Vector2(b.Width * 0.5f, b.Height * 0.5f);
        var (sin, cos) = MathF.SinCos(angleDegrees * (MathF.PI / 180f));
        var u = new Vector2(cos, sin);
        var v = new Vector2(-sin, cos);
        var d = center - bc;
        // the bounds' own axes
        if (MathF.Abs(d.X) > bh.X + halfExtents.X * MathF.Abs(u.X) + halfExtents.Y * MathF.Abs(v.X))
            return false;
        if (MathF.Abs(d.Y) > bh.Y + halfExtents.X * MathF.Abs(u.Y) + halfExtents.Y * MathF.Abs(v.Y))
            return false;
        // the turned box's axes
        if (MathF.Abs(Vector2.Dot(d, u)) > halfExtents.X + bh.X * MathF.Abs(u.X) + bh.Y * MathF.Abs(u.Y))
            return false;
        return MathF.Abs(Vector2.Dot(d, v)) <= halfExtents.Y + bh.X * MathF.Abs(v.X) + bh.Y * MathF.Abs(v.Y);
    }

    internal bool Overlaps(Collider2D other) => other switch
    {
        CircleCollider2D c => OverlapCircle(c.Center, c.WorldRadius),
        _ => OverlapBox(other.Bounds),
    };

    protected internal override void OnEnable()
    {
        Physics2DRaycaster.Register(this);
        PhysicsWorld.For(EngineRuntime.Current).Add(this);
    }

    protected internal override void OnDisable()
    {
        Physics2DRaycaster.Unregister(this);
        PhysicsWorld.For(EngineRuntime.Current).Remove(this);
    }
}

/// <summary>An axis-aligned box of <see cref="Size"/> (scaled by the transform).</summary>
public class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override Rect Bounds
    {
        get
        {
            var s = Transform.LossyScale;
            var w = MathF.Abs(Size.X * s.X);
            var h = MathF.Abs(Size.Y * s.Y);
            var c = Center;
            return new Rect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
        }
    }

    public override bool OverlapPoint(Vector2 worldPoint) => Bounds.Contains(worldPoint);

    public override bool OverlapCircle(Vector2 center, float radius)
    {
        var b = Bounds;
        var q = new Vector2(Math.Clamp(center.X, b.XMin, b.XMax), Math.Clamp(center.Y, b.YMin, b.YMax));
        return Vector2.DistanceSquared(q, center) <= radius * radius;
    }

    public override bool OverlapBox(Rect box) => Bounds.Overlaps(box);
}

/// <summary>A box with a depth along z (<see cref="DepthSize"/>, changeable at run time), for rays that pick front faces.</summary>
public sealed class BoxCollider : BoxCollider2D
{
    /// <summary>How deep the box reaches behind its transform's z (towards +z, away from the camera).</summary>
    public float DepthSize { get; set; } = 1f;
}

/// <summary>A circle of <see cref="Radius"/>, scaled by the larger of the transform's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override Rect Bounds
    {
        get
        {
            var r = WorldRadius;
            var c = Center;
            return new Rect(c.X - r, c.Y - r, r * 2, r * 2);
        }
    }

    public override bool OverlapPoint(Vector2 worldPoint) => Vector2.DistanceSquared(worldPoint, Center) <= WorldRadius * WorldRadius;

    public override bool OverlapCircle(Vector2 center, float radius)
    {
        var r = WorldRadius + radius;
        return Vector2.DistanceSquared(center, Center) <= r * r;
    }

    public override bool OverlapTurnedBox(Vector2 center, Vector2 halfExtents, float angleDegrees)
    {
        // the circle's centre in the box's own frame, then the nearest point of the box
        var (sin, cos) = MathF.SinCos(angleDegrees * (MathF.PI / 180f));
        var d = Center - center;
        var local = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
        var q = new Vector2(Math.Clamp(local.X, -halfExtents.X, halfExtents.X), Math.Clamp(local.Y, -halfExtents.Y, halfExtents.Y));
        return Vector2.DistanceSquared(q, local) <= WorldRadius * WorldRadius;
    }

    public override bool OverlapBox(Rect box)
    {
        var c = Center;
        var q = new Vector2(Math.Clamp(c.X, box.XMin, box.XMax), Math.Clamp(c.Y, box.YMin, box.YMax));
        return Vector2.DistanceSquared(q, c) <= WorldRadius * WorldRadius;
    }
}
