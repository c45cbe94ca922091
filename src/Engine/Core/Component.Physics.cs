using System.Reflection;

namespace MotoKestrel.Engine;

public abstract partial class Component
{
    /// <summary>Which contact handlers this component's class overrides (found once per class).</summary>
    internal ContactMask ContactHandlers => _contactHandlers ??= ContactMaskCache.ForType(GetType());
    private ContactMask? _contactHandlers;

    /// <summary>A collider of this object (or of the body on it) began touching another one.</summary>
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    /// <summary>Every step while the two colliders keep touching.</summary>
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    /// <summary>The colliders stopped touching (also when one was disabled, destroyed or hidden).</summary>
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }
    /// <summary>A trigger of this object overlaps <paramref name="other"/>, or this object's collider entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    /// <summary>A joint on this object went over its break force or torque and is being destroyed.</summary>
    protected internal virtual void OnJointBreak2D(Joint2D joint) { }
}

[Flags]
internal enum ContactMask
{
    None = 0,
    CollisionEnter = 1,
    CollisionStay = 2,
    CollisionExit = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
    JointBreak = 64,
}

internal static class ContactMaskCache
{
    private static readonly Dictionary<Type, ContactMask> Cache = new();

    public static ContactMask ForType(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var m)) return m;
            m = ContactMask.None;
            if (Overrides(t, nameof(Component.OnCollisionEnter2D), typeof(Collision2D))) m |= ContactMask.CollisionEnter;
            if (Overrides(t, nameof(Component.OnCollisionStay2D), typeof(Collision2D))) m |= ContactMask.CollisionStay;
            if (Overrides(t, nameof(Component.OnCollisionExit2D), typeof(Collision2D))) m |= ContactMask.CollisionExit;
            if (Overrides(t, nameof(Component.OnTriggerEnter2D), typeof(Collider2D))) m |= ContactMask.TriggerEnter;
            if (Overrides(t, nameof(Component.OnTriggerStay2D), typeof(Collider2D))) m |= ContactMask.TriggerStay;
            if (Overrides(t, nameof(Component.OnTriggerExit2D), typeof(Collider2D))) m |= ContactMask.TriggerExit;
            if (Overrides(t, nameof(Component.OnJointBreak2D), typeof(Joint2D))) m |= ContactMask.JointBreak;
            Cache[t] = m;
            return m;
        }
    }

    private static bool Overrides(Type t, string method, Type arg)
    {
        var mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, new[] { arg });
        return mi is not null && mi.DeclaringType != typeof(Component);
    }
}
