using System.Collections;
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Services;

namespace Croptown.Game.UI;

/// <summary>
/// Flights of money and experience from where they were earned to their counters on the display,
/// the gradual filling of the experience bar, and the no-internet message.
/// </summary>
public class EffectManager : Behaviour
{
    public static EffectManager instance = null!;

    public Prefab? dustTrail;
    public Prefab? rainbowUnlock;
    public Prefab star = null!;
    public GameObject starEXPBar = null!;
    public Prefab money = null!;
    public GameObject MoneyBar = null!;
    public Prefab? noInternetText;
    public Prefab? saveFailedText;
    public Transform? effectUI;

    protected override void OnCreate() => instance = this;

    public void GetExpEffect(float exp, Transform startPos)
    {
        var icon = World.Instantiate(star, World.FindWithTag("MainUI")?.Transform);
        MoveFromWorkSpaceToUI(startPos, starEXPBar.Transform, icon, () =>
        {
            if (GameManager.instance.draggable && SoundManager.instance.Exists())
                SoundManager.instance.CreateSound(SoundId.Sparkle, Transform.Position, 0.5f);
            StartRoutine(EXPanim(exp));
            HideImage(icon);
            if (TweenCodes.instance.Exists()) TweenCodes.instance.ScaleBig(starEXPBar, 1.2f, 0.1f);
        });
    }

    public void GetMoneyEffect(float amount, Transform startPos)
    {
        var icon = World.Instantiate(money, World.FindWithTag("MainUI2")?.Transform);
        MoveFromWorkSpaceToUI(startPos, MoneyBar.Transform, icon, () =>
        {
            if (GameManager.instance.draggable && SoundManager.instance.Exists())
                SoundManager.instance.CreateSound(SoundId.Money, Transform.Position, 0.5f);
            GameManager.instance.money += amount;
            HideImage(icon);
        });
    }

    public void MoveFromWorkSpaceToUI(Transform startPos, Transform targetUI, GameObject obj, Action complete)
    {
        var screen = ToScreen(startPos.Position);
        var start = new Vector3(screen.X, screen.Y, 0f);
        obj.Transform.Position = start;
        var target = targetUI.Position;
        float duration = Random.Range(1f, 1.5f);
        DisplayFlight.Fly(obj, start, target, duration, 250f, complete);
    }

    public void NoInternet() => ShowMessage(noInternetText);

    /// <summary>Tells the player that their progress could not be saved (it is tried again).</summary>
    public void SaveFailed() => ShowMessage(saveFailedText);

    private void ShowMessage(Prefab? message)
    {
        if (message is null || effectUI is null) return;
        var shown = World.Instantiate(message, effectUI);
        var box = shown.GetBehaviour<RectBox>();
        if (box is not null) box.AnchoredPosition = Vector2.Zero;
    }

    private IEnumerator EXPanim(float exp)
    {
        float part = exp / 20f;
        float remaining = exp;
        while (remaining > 0f)
        {
            yield return null;
            GameManager.instance.currentExp += Math.Min(remaining, part);
            remaining -= part;
        }
    }

    /// <summary>Projects a world point through the main camera; without one, the point keeps its x and y.</summary>
    private Vector2 ToScreen(Vector3 world)
    {
        var brain = World.GetService<CameraRig>()?.Main;
        if (brain is null) return new Vector2(world.X, world.Y);
        var p = brain.WorldToScreen(world);
        return new Vector2(p.X, p.Y);
    }

    private static void HideImage(GameObject icon)
    {
        if (!icon.Exists() || icon.Transform.ChildCount < 2) return;
        var image = icon.Transform.GetChild(1).GameObject.GetBehaviour<Image>();
        if (image is not null) image.Enabled = false;
    }
}
