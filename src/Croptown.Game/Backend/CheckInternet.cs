using System.Collections;
using Croptown.Engine;

namespace Croptown.Game.Backend;

/// <summary>Shows the no-internet panel while the machine has no network, checking every few seconds.</summary>
public class CheckInternet : Behaviour
{
    /// <summary>Seconds (game time) between two checks.</summary>
    public float checkInterval = 5f;

    public GameObject? noInternetUI;

    private readonly WaitSeconds nextCheck = new(0f);

    protected override void OnFirstFrame() => StartRoutine(Watch());

    private IEnumerator Watch()
    {
        while (true)
        {
            // Only whether a network is there: one without a way to the internet counts as reachable.
            if (noInternetUI.Exists()) noInternetUI!.SetActive(World.App.Reachability == Reachability.NotReachable);
            // Set at every check: the interval may be changed between two.
            nextCheck.Duration = checkInterval;
            yield return nextCheck;
        }
    }
}
