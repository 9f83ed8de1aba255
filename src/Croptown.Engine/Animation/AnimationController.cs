namespace Croptown.Engine;

/// <summary>
/// The animation state of a model: named float, bool and trigger parameters that game code sets and
/// procedural animation behaviours read, and named animation events that those behaviours fire at
/// points of their cycles ("Plant" as a foot lands) for handlers on the model to receive. A parameter
/// that was never set reads as 0 or false.
/// </summary>
public sealed class AnimationController : Behaviour
{
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, bool> bools = new();
    private readonly HashSet<string> triggers = new();
    private readonly Dictionary<string, GameEvent> events = new();

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.GetValueOrDefault(name);

    /// <summary>Raises a trigger; it stays up until an animation consumes it or it is reset.</summary>
    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>True once for each raising of the trigger: reading it lowers it.</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);

    /// <summary>
    /// The event of this name, to add handlers to: <c>controller.Event("Plant").AddListener(Plant)</c>.
    /// </summary>
    public GameEvent Event(string name)
    {
        if (!events.TryGetValue(name, out var e)) events[name] = e = new GameEvent();
        return e;
    }

    /// <summary>Fires the event of this name; an event nobody listens to passes unnoticed.</summary>
    public void Fire(string name)
    {
        if (events.TryGetValue(name, out var e)) e.Invoke();
    }
}
