using System.Globalization;
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

public partial class LevelController
{
    /// <summary>
    /// Authoring action: numbers the level's instant checkpoints from 1. Checkpoints whose placement handles sit
    /// deeper in the chain of placement parents come later; each run of equal depth is ordered by distance from a
    /// reference point that starts at the start pad and moves to the last checkpoint of every run of two or more
    /// (equal distances by x, then y, then z). A checkpoint without a handle is left out; one left out that holds a
    /// number handed out here loses it, so no two checkpoints share a number.
    /// </summary>
    public void OrderCheckpoints()
    {
        var all = GetComponentsInChildren<ControllerCheckpointInstant>();
        if (all.Length == 0)
        {
            Log.Info("No checkpoints found!");
            return;
        }
        Log.Info("Found " + all.Length.ToString(CultureInfo.InvariantCulture) + " checkpoints");
        var start = GetComponentInChildren<ControllerLevelStart>();
        var reference = start is not null ? start.transform.position : Vector3.Zero;

        var work = new List<(ControllerCheckpointInstant cp, int depth)>();
        var leftOut = new List<ControllerCheckpointInstant>();
        foreach (var cp in all)
        {
            var handle = cp.remoteControl;
            if (handle is null || !handle.IsAlive())
            {
                Log.Info("Did not find remote for " + cp);
                leftOut.Add(cp);
                continue;
            }
            work.Add((cp, PlacementDepth(handle, cp)));
        }

        // a stable sort keeps the list order of equal depths
        work = work.OrderBy(w => w.depth).ToList();
        int i = 0;
        while (i < work.Count - 1)
        {
            int j = i;
            while (j + 1 < work.Count && work[j + 1].depth == work[i].depth) j++;
            if (j == i)
            {
                i++;
                continue;
            }
            var from = reference;
            var run = work.GetRange(i, j - i + 1)
                .OrderBy(w => Vector3.Distance(w.cp.transform.position, from))
                .ThenBy(w => w.cp.transform.position.X)
                .ThenBy(w => w.cp.transform.position.Y)
                .ThenBy(w => w.cp.transform.position.Z)
                .ToList();
            for (int k = 0; k < run.Count; k++) work[i + k] = run[k];
            reference = work[j].cp.transform.position;
            i = j + 1;
        }

        for (int k = 0; k < work.Count; k++)
        {
            int n = k + 1;
            work[k].cp.checkPointNumber = n;
            Log.Info("setting " + work[k].cp + " to " + n.ToString(CultureInfo.InvariantCulture));
        }
        foreach (var cp in leftOut)
        {
            if (cp.checkPointNumber < 1 || cp.checkPointNumber > work.Count) continue;
            Log.Info("clearing number " + cp.checkPointNumber.ToString(CultureInfo.InvariantCulture) + " of " + cp + ": it was handed out again");
            cp.checkPointNumber = -1;
        }
    }

    /// <summary>The placement-parent links above a handle; a cycle stops the count with a log line.</summary>
    static int PlacementDepth(RemoteControl handle, ControllerCheckpointInstant cp)
    {
        var seen = new HashSet<RemoteControl> { handle };
        int depth = 0;
        for (var p = handle.placementParent; p is not null && p.IsAlive(); p = p.placementParent)
        {
            if (!seen.Add(p))
            {
                Log.Warning("The placement handles above " + cp + " form a cycle; its depth is counted up to it (" + depth.ToString(CultureInfo.InvariantCulture) + ")");
                break;
            }
            depth++;
        }
        return depth;
    }
}
