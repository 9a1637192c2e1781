using DispatchDesk.Platform.Core;

namespace DispatchDesk.Game.Audio;

/// <summary>The shared steps of the single-instance accessors and creation checks of the music manager and the
/// interaction-sound player. Stateless.</summary>
internal static class SingleInstance
{
    /// <summary>Active components of type T in the loaded scenes, leaving out those already marked for destruction,
    /// so two copies woken in one frame do not both give way.</summary>
    public static int ActiveCount<T>() where T : Component
    {
        int count = 0;
        foreach (var found in Scenes.FindActive<T>())
            if (!found.IsMarkedForDestroy) count++;
        return count;
    }

    /// <summary>The first active T; else the T of a copy of the named template; else a new object of that name carrying
    /// a new T.</summary>
    public static T FindOrMake<T>(string templateName) where T : Component, new()
    {
        foreach (var found in Scenes.FindActive<T>())
            if (!found.IsMarkedForDestroy) return found;
        return FromTemplate<T>(templateName) ?? new SceneObject(templateName).AddComponent<T>();
    }

    private static T? FromTemplate<T>(string templateName) where T : Component
    {
        SceneObject template;
        try
        {
            template = Templates.Get(templateName);
        }
        catch (KeyNotFoundException)
        {
            return null;
        }
        // The player's template name is the ad mediator's: copying a template without a T would wake a stray copy of
        // another subsystem's object just to throw it away.
        if (template.GetComponentInChildren<T>(includeInactive: true) is null) return null;
        return Templates.Instantiate(templateName).GetComponentInChildren<T>(includeInactive: true);
    }
}
