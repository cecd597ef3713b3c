using System.Runtime.CompilerServices;
using Rollpath.Engine;

namespace Rollpath.Game.Tests.Services;

/// <summary>
/// Keeps the game tests out of the user's data folder: settings, preferences and the device identifier that a
/// test reads without its own store go to a temporary folder, removed when the test run ends.
/// </summary>
static class TestDataFolder
{
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Use()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rollpath-game-tests-" + Environment.ProcessId);
        DataFolder.Override(folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}
