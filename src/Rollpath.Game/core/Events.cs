using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>Raises a static event listener by listener, so one listener that throws is logged and the rest still run.</summary>
internal static class Events
{
    public static void Raise<T>(T? handler, Action<T> call, string what) where T : Delegate
    {
        if (handler is null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try { call((T)d); }
            catch (Exception e) { Log.Exception(e, what + " listener"); }
        }
    }
}
