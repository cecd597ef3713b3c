using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>The find-by-name step shared by the scene singletons that cache a named object's component.</summary>
internal static class NamedLookup
{
    /// <summary>
    /// The cached component while it lives; else the component on the active object named
    /// <paramref name="objectName"/>, remembered with its object. When there is none both caches are cleared
    /// and <paramref name="missingLog"/>, if given, is logged.
    /// </summary>
    public static T? Find<T>(ref T? instance, ref GameObject? parentObject, string objectName, string? missingLog = null)
        where T : Component
    {
        if (instance is not null && instance.IsAlive()) return instance;
        parentObject = GameObject.Find(objectName);
        instance = parentObject?.GetComponent<T>();
        if (instance is null)
        {
            parentObject = null;
            if (missingLog is not null) Log.Info(missingLog);
        }
        return instance;
    }
}
