using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Levels;

/// <summary>The level's effect source, made the same way by every level controller.</summary>
public static class LevelAudio
{
    /// <summary>
    /// Creates the source object <paramref name="name"/> under "SFXController", where that object stands (under the
    /// controller, with an error, when the scene has none), and returns the "SFXController" object.
    /// </summary>
    public static SceneObject? CreateEffectSource(Component controller, string name)
    {
        var world = controller.World;
        var parentObject = world.FindByName(Names.ObjectName.SFXController);
        Transform parent;
        if (parentObject != null) parent = parentObject.Transform;
        else
        {
            world.Log.Error(controller.GetType().Name + " on " + controller.Name + ": the scene has no object named \""
                + Names.ObjectName.SFXController + "\"; the level's sounds play from the controller");
            parent = controller.Transform;
        }
        var fx = world.CreateObject(name);
        fx.Transform.Position = parent.Position;
        fx.Transform.Rotation = parent.Rotation;
        fx.Transform.SetParent(parent, true);
        fx.AddComponent<AudioSource>().Priority = 128;
        return parentObject;
    }
}
