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
