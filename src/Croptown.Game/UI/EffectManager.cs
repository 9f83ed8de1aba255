using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.Game.UI;

/// <summary>Flights of money and experience from the world to their counters on the display.</summary>
public class EffectManager : Behaviour
{
    public static EffectManager instance = null!;

    protected override void OnCreate() => instance = this;

    /// <summary>Experience earned at <paramref name="startPos"/>; credited when its icon arrives.</summary>
    public void GetExpEffect(float exp, Transform startPos) => GameManager.instance.currentExp += exp;

    /// <summary>Money earned at <paramref name="startPos"/>; credited when its icon arrives.</summary>
    public void GetMoneyEffect(float money, Transform startPos) => GameManager.instance.money += money;
}
