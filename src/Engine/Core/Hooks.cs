using System.Collections.Concurrent;
using System.Reflection;

namespace Oskerfell.Engine.Core;

internal enum Hook
{
    Load,
    Enable,
    FirstFrame,
    PhysicsStep,
    Frame,
    LateFrame,
    Disable,
    Destroy,
}

/// <summary>Calls a component hook inside the trap that keeps one faulty component from ending the frame.</summary>
internal static class Hooks
{
    private static readonly ConcurrentDictionary<Type, int> OverriddenByType = new();

    /// <summary>
    /// One bit per hook that <paramref name="type"/> gives a body of its own; the host passes the
    /// others by, as most components (ragdoll parts, meshes, lights) only hold data.
    /// </summary>
    public static int OverriddenBy(Type type) => OverriddenByType.GetOrAdd(type, OverriddenHooks);

    private static int OverriddenHooks(Type type)
    {
        var mask = 0;
        foreach (var hook in Enum.GetValues<Hook>())
        {
            var method = type.GetMethod(MethodName(hook), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component))
                mask |= 1 << (int)hook;
        }
        return mask;
    }

    private static string MethodName(Hook hook) => hook switch
    {
        Hook.Load => nameof(Component.OnLoad),
        Hook.Enable => nameof(Component.OnEnable),
        Hook.FirstFrame => nameof(Component.OnFirstFrame),
        Hook.PhysicsStep => nameof(Component.OnPhysicsStep),
        Hook.Frame => nameof(Component.OnFrame),
        Hook.LateFrame => nameof(Component.OnLateFrame),
        Hook.Disable => nameof(Component.OnDisable),
        Hook.Destroy => nameof(Component.OnDestroy),
        _ => throw new ArgumentOutOfRangeException(nameof(hook)),
    };

    public static void Run(Component component, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Load: component.OnLoad(); break;
                case Hook.Enable: component.OnEnable(); break;
                case Hook.FirstFrame: component.OnFirstFrame(); break;
                case Hook.PhysicsStep: component.OnPhysicsStep(); break;
                case Hook.Frame: component.OnFrame(); break;
                case Hook.LateFrame: component.OnLateFrame(); break;
                case Hook.Disable: component.OnDisable(); break;
                case Hook.Destroy: component.OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            Log.Log.Exception(ex);
        }
    }

    public static void ContactBegin(Component component, ContactInfo contact)
    {
        try { component.OnContactBegin(contact); }
        catch (Exception ex) { Log.Log.Exception(ex); }
    }

    public static void ContactStay(Component component, ContactInfo contact)
    {
        try { component.OnContactStay(contact); }
        catch (Exception ex) { Log.Log.Exception(ex); }
    }

    public static void ContactEnd(Component component, SceneObject other)
    {
        try { component.OnContactEnd(other); }
        catch (Exception ex) { Log.Log.Exception(ex); }
    }

    public static void TriggerEnter(Component component, SceneObject other)
    {
        try { component.OnTriggerEnter(other); }
        catch (Exception ex) { Log.Log.Exception(ex); }
    }

    public static void TriggerExit(Component component, SceneObject other)
    {
        try { component.OnTriggerExit(other); }
        catch (Exception ex) { Log.Log.Exception(ex); }
    }
}
