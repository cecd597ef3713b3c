using System.Reflection;

namespace Rollpath.Engine.UI;

/// <summary>
/// A handler bound by data: a method of <see cref="target"/> found by name. The method takes no argument or
/// one: <see cref="argument"/> when it is set, otherwise the sender (the button, the trigger's event data)
/// when its type fits.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public Component? target;
    public string methodName = "";
    public object? argument;

    [NonSerialized] MethodInfo? method;
    [NonSerialized] Type? methodOwner;
    [NonSerialized] bool reported;

    internal void Invoke(object? sender)
    {
        if (target is null || !target.IsAlive())
        {
            if (!reported) { reported = true; Log.Warning($"UI handler \"{methodName}\" has no live target"); }
            return;
        }
        if (method is null || methodOwner != target.GetType())
        {
            methodOwner = target.GetType();
            method = Find(methodOwner);
            if (method is null)
            {
                if (!reported) { reported = true; Log.Warning($"UI handler {methodOwner.Name}.{methodName} couldn't be called: no such method taking {(argument is null ? "no argument or the sender" : argument.GetType().Name)}"); }
                return;
            }
        }
        var ps = method.GetParameters();
        object?[] args = ps.Length == 0 ? Array.Empty<object?>() : new[] { argument ?? (sender is not null && ps[0].ParameterType.IsInstanceOfType(sender) ? sender : Default(ps[0].ParameterType)) };
        try { method.Invoke(target, args); }
        catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"UI handler {methodOwner!.Name}.{methodName} on \"{target.name}\""); }
    }

    static object? Default(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;

    MethodInfo? Find(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var candidates = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            candidates.AddRange(t.GetMethods(flags | BindingFlags.DeclaredOnly).Where(m => m.Name == methodName && !m.IsGenericMethodDefinition));
        if (argument is not null)
        {
            var one = candidates.FirstOrDefault(m => m.GetParameters() is { Length: 1 } p && p[0].ParameterType.IsInstanceOfType(argument));
            if (one is not null) return one;
        }
        return candidates.FirstOrDefault(m => m.GetParameters().Length == 0)
               ?? (argument is null ? candidates.FirstOrDefault(m => m.GetParameters().Length == 1) : null);
    }
}

/// <summary>
/// A UI event: handlers bound by data (<see cref="persistentCalls"/>, copied with the object) run first, in
/// order, then the listeners added in code. A handler that throws is logged; the others still run.
/// </summary>
[Serializable]
public class UIEvent
{
    public List<PersistentCall> persistentCalls = new();
    [NonSerialized] List<Action>? listeners;

    public void AddListener(Action call) { if (call is not null) (listeners ??= new()).Add(call); }
    public void RemoveListener(Action call) => listeners?.Remove(call);
    /// <summary>Removes the listeners added in code; handlers bound by data stay.</summary>
    public void RemoveAllListeners() => listeners?.Clear();

    public void AddPersistentListener(Component target, string methodName, object? argument = null) =>
        persistentCalls.Add(new PersistentCall { target = target, methodName = methodName, argument = argument });

    public int GetPersistentEventCount() => persistentCalls.Count;
    public int listenerCount => listeners?.Count ?? 0;

    public void Invoke() => Invoke(null);

    /// <summary>Runs every handler; <paramref name="sender"/> is what argument-taking handlers receive by default.</summary>
    public void Invoke(object? sender)
    {
        foreach (var p in persistentCalls.ToArray()) p.Invoke(sender);
        if (listeners is null) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e, "UI event listener"); }
        }
    }
}

/// <summary>A UI event with a value (a scroll position).</summary>
[Serializable]
public class UIEvent<T>
{
    public List<PersistentCall> persistentCalls = new();
    [NonSerialized] List<Action<T>>? listeners;

    public void AddListener(Action<T> call) { if (call is not null) (listeners ??= new()).Add(call); }
    public void RemoveListener(Action<T> call) => listeners?.Remove(call);
    public void RemoveAllListeners() => listeners?.Clear();

    public void Invoke(T value)
    {
        foreach (var p in persistentCalls.ToArray()) p.Invoke(value);
        if (listeners is null) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e, "UI event listener"); }
        }
    }
}
