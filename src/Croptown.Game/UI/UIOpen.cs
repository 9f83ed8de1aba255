using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.Game.UI;

/// <summary>Marks a popup that blocks play: while it is enabled, no level-up starts and the idle timers stand still.</summary>
public class UIOpen : Behaviour
{
    protected override void OnEnabled()
    {
        if (GameManager.instance.Exists()) GameManager.instance.draggable = false;
    }

    protected override void OnDisabled()
    {
        if (GameManager.instance.Exists()) GameManager.instance.draggable = true;
    }
}
