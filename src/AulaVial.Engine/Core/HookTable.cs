using System.Collections.Concurrent;
using System.Reflection;

namespace AulaVial.Engine;

[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    PointerDown = 8,
    Start = 16,
}

/// <summary>
/// Which per-frame hooks a component type overrides, found once per type. The frame loop skips
/// components that do not override a hook, and pointer events go to the first object up the
/// hierarchy that handles them.
/// </summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, "Update")) mask |= HookMask.Update;
        if (Overrides(type, "FixedUpdate")) mask |= HookMask.FixedUpdate;
        if (Overrides(type, "LateUpdate")) mask |= HookMask.LateUpdate;
        if (Overrides(type, "Start")) mask |= HookMask.Start;
        if (Overrides(type, "OnPointerDown", typeof(PointerEvent))) mask |= HookMask.PointerDown;
        return mask;
    }

    private static bool Overrides(Type type, string name, params Type[] args)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
