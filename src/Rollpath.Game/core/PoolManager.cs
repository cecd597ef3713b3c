using System.Collections;
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// Keeps copies of object templates for reuse: a copy is free again as soon as it is inactive in the hierarchy,
/// and <see cref="InitObject"/> hands out the first free copy before it makes a new one. One list per template,
/// keyed by the template's instance id, in the order the copies were made. Copies destroyed by others are never
/// handed out again: they are dropped from their list when the list is next searched.
/// </summary>
public class PoolManager : Singleton<PoolManager>
{
    [NonSerialized] public Dictionary<int, List<GameObject>> pool = new();

    /// <summary>A free copy of <paramref name="template"/> moved to the pose (under <paramref name="parent"/> when
    /// given) and activated, or a new copy there. None, with a log line, without a template.</summary>
    public GameObject? InitObject(GameObject? template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (template is null || !template.IsAlive())
        {
            Log.Warning("PoolManager: InitObject without a template");
            return null;
        }
        int key = template.GetInstanceID();
        if (!pool.TryGetValue(key, out var list))
        {
            list = new List<GameObject>();
            pool[key] = list;
        }
        Prune(list);
        foreach (var copy in list)
        {
            if (copy.activeInHierarchy) continue;
            copy.transform.SetPositionAndRotation(position, rotation);
            if (parent is not null && parent.IsAlive()) copy.transform.SetParent(parent, true);
            copy.SetActive(true);
            return copy;
        }
        var made = MakeCopy(template, position, rotation, parent);
        if (!made.activeSelf) made.SetActive(true);
        list.Add(made);
        return made;
    }

    /// <summary>Makes <paramref name="amount"/> inactive copies at (1000, 1000, 100) under <paramref name="parent"/>.
    /// A template that already has a list gets the new copies appended to it.</summary>
    public void InitFirst(GameObject? template, int amount, Transform? parent)
    {
        if (template is null || !template.IsAlive())
        {
            Log.Warning("PoolManager: InitFirst without a template");
            return;
        }
        int key = template.GetInstanceID();
        if (pool.TryGetValue(key, out var list))
            Log.Warning($"PoolManager: InitFirst for \"{template.name}\", which already has copies; the new ones are added to them");
        else
        {
            list = new List<GameObject>();
            pool[key] = list;
        }
        for (int i = 0; i < amount; i++)
        {
            var copy = MakeCopy(template, new Vector3(1000f, 1000f, 100f), Quaternion.Identity, null);
            if (parent is not null && parent.IsAlive()) copy.transform.SetParent(parent, true);
            copy.SetActive(false);
            list.Add(copy);
        }
    }

    /// <summary>Deactivates <paramref name="obj"/> (returning it to the pool) after <paramref name="time"/>
    /// seconds of game time; at once for 0.</summary>
    public void DestroyObject(GameObject? obj, float time)
    {
        StartCoroutine(DeactivateLater(obj, time));
    }

    IEnumerator DeactivateLater(GameObject? obj, float time)
    {
        if (time != 0f) yield return new WaitForSeconds(time);
        if (obj is not null && obj.IsAlive()) obj.SetActive(false);
    }

    /// <summary>Deactivates every copy of the template.</summary>
    public void DestroyAllObjects(GameObject? template)
    {
        if (template is null || !pool.TryGetValue(template.GetInstanceID(), out var list)) return;
        Prune(list);
        foreach (var copy in list) copy.SetActive(false);
    }

    /// <summary>Destroys every copy of the template; the list is emptied.</summary>
    public void OnDes(GameObject? template)
    {
        if (template is null || !pool.TryGetValue(template.GetInstanceID(), out var list)) return;
        foreach (var copy in list) Destroy(copy);
        list.Clear();
    }

    /// <summary>The copies listed for a template (tests, diagnostics).</summary>
    public IReadOnlyList<GameObject> CopiesOf(GameObject template) =>
        pool.TryGetValue(template.GetInstanceID(), out var list) ? list : Array.Empty<GameObject>();

    static void Prune(List<GameObject> list) => list.RemoveAll(c => c is null || !c.IsAlive());

    static GameObject MakeCopy(GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var copy = Instantiate(template, parent is not null && parent.IsAlive() ? parent : null);
        copy.transform.SetPositionAndRotation(position, rotation);
        return copy;
    }
}
