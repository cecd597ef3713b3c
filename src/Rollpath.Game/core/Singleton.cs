using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// Base of the scene singletons: one shared instance per component type, found in the loaded scenes or created.
/// Only an instance that had to be created survives scene loads; a destroyed instance counts as missing.
/// </summary>
public abstract class Singleton<T> : Component where T : Component
{
    protected static bool m_ShuttingDown = false;
    protected static readonly object m_Lock = new();
    protected static T? m_Instance;

    /// <summary>The one instance: the cached one, else the first active one in the loaded scenes, else a new
    /// object named after the type plus " (Singleton)" that survives scene loads. Never none.</summary>
    public static T Instance
    {
        get
        {
            lock (m_Lock)
            {
                if (m_Instance is not null && m_Instance.IsAlive()) return m_Instance;
                m_Instance = FindObjectOfType<T>();
                if (m_Instance is null)
                {
                    // inactive while it is set up, so the new component's Awake already sees the cache filled
                    var go = new GameObject(typeof(T).Name + " (Singleton)");
                    go.SetActive(false);
                    m_Instance = go.AddComponent<T>();
                    DontDestroyOnLoad(go);
                    go.SetActive(true);
                }
                return m_Instance;
            }
        }
    }

    /// <summary>The instance when one exists (cached or found in the loaded scenes); none otherwise. Creates nothing.</summary>
    public static T? Existing
    {
        get
        {
            lock (m_Lock)
            {
                if (m_Instance is not null && m_Instance.IsAlive()) return m_Instance;
                m_Instance = FindObjectOfType<T>();
                return m_Instance;
            }
        }
    }

    internal static void ResetSingleton()
    {
        lock (m_Lock) m_Instance = null;
    }
}
