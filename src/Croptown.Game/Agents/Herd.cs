using Croptown.Engine;

namespace Croptown.Game.Agents;

/// <summary>
/// The animals of a pen, on the pen's object: they stand behind the fence, out of reach, so the pen's
/// own volume (the strip at its trough, where workers feed it) tells them who comes and goes.
/// </summary>
public class Herd : Behaviour
{
    public CattleAI[] animals = Array.Empty<CattleAI>();

    protected override void OnTriggerStay(Collider other)
    {
        foreach (var animal in animals)
            if (animal.Exists()) animal.WorkerStays(other);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        foreach (var animal in animals)
            if (animal.Exists()) animal.WorkerLeaves(other);
    }
}
