using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>Developer-scene helper: listens to the lives event with a handler that does nothing.</summary>
public class EconomyTester : Component
{
    protected override void Start() => Economy.LivesChangedEvent += OnLivesChanged;

    protected override void OnDestroy() => Economy.LivesChangedEvent -= OnLivesChanged;

    void OnLivesChanged(int deltaLives) { }
}

/// <summary>Developer-scene helper: sorts its list of numbers when created.</summary>
public class Test : Component
{
    public List<int> values = new();

    protected override void Awake() => values.Sort();
}
