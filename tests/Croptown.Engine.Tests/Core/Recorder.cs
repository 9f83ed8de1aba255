/*
 * Records the order in which engine steps reach behaviours, so that tests can compare it with an
 * expected list. The overrides pass a step name to Note, which adds it to the journal behind the
 * label, as in "child.disabled". Recorders given the same list share one sequence.
 */
namespace Croptown.Engine.Tests.Core;

/// <summary>A behaviour that writes each step it gets into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Journal = new();
    public string Label = "";

    private void Note(string step) => Journal.Add($"{Label}.{step}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnFirstFrame() => Note("first");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnFixedStep() => Note("fixed");
    protected internal override void OnDestroyed() => Note("destroyed");
    protected internal override void OnAppPause(bool paused) => Note(paused ? "pause" : "resume");
    protected internal override void OnAppQuit() => Note("quit");
}

internal static class RecorderExtensions
{
    public static Recorder Record(this GameObject obj, List<string> journal, string label)
    {
        // Both fields are set before the behaviour is attached, so steps set off by attaching
        // already reach the shared list.
        var r = new Recorder { Journal = journal, Label = label };
        return obj.AddBehaviour(r);
    }
}
