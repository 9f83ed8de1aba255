using System.Collections;
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Motion;
using Croptown.Game.Services;

namespace Croptown.Game.UI;

/// <summary>
/// Flights of money and experience from where they were earned to their counters on the display,
/// the gradual filling of the experience bar, and the short messages (no internet, a save that failed,
/// where a bug report went).
/// </summary>
public class EffectManager : Behaviour, IEffects
{
    public static EffectManager instance = null!;

    public Prefab? dustTrail;
    public Prefab? rainbowUnlock;
    Prefab? IEffects.UnlockBurst => rainbowUnlock;
    Prefab? IEffects.DustTrail => dustTrail;
    public Prefab star = null!;
    public GameObject starEXPBar = null!;
    public Prefab money = null!;
    public GameObject MoneyBar = null!;
    public Prefab? noInternetText;
    public Prefab? saveFailedText;
    public Prefab? bugReportText;
    public Transform? effectUI;

    private readonly List<Drip> drips = new();
    private Routine? filling;

    protected override void OnCreate()
    {
        instance = this;
        Views.effects = this;
        World.App.BugReportWritten.AddListener(BugReportSaved);
    }

    protected override void OnDestroyed()
    {
        Views.Leave(ref Views.effects, this);
        World.App.BugReportWritten.RemoveListener(BugReportSaved);
    }

    public void GetExpEffect(float exp, Transform startPos) => Launch(star, "MainUI", starEXPBar.Transform, startPos, exp, experience: true);

    public void GetMoneyEffect(float amount, Transform startPos) => Launch(money, "MainUI2", MoneyBar.Transform, startPos, amount, experience: false);

    /// <summary>An icon from the prefab's pool carries the reward to its counter and goes back to rest on landing.</summary>
    private void Launch(Prefab prefab, string layer, Transform counter, Transform startPos, float amount, bool experience)
    {
        var icon = World.Spawn(prefab, World.FindWithTag(layer)?.Transform);
        var reward = FlightLoad.On<FlownReward>(icon);
        reward.effects = this;
        reward.amount = amount;
        reward.experience = experience;
        ShowImage(icon, true);
        MoveFromWorkSpaceToUI(startPos, counter, icon, reward.Landed);
    }

    internal void Arrive(FlownReward reward)
    {
        var icon = reward.GameObject;
        if (reward.experience)
        {
            if (GameManager.instance.draggable && SoundManager.instance.Exists())
                SoundManager.instance.CreateSound(SoundId.Sparkle, Transform.Position, 0.5f);
            if (reward.amount > 0f) drips.Add(new Drip(reward.amount));
            if (TweenCodes.instance.Exists()) TweenCodes.instance.ScaleBig(starEXPBar, 1.2f, 0.1f);
        }
        else
        {
            if (GameManager.instance.draggable && SoundManager.instance.Exists())
                SoundManager.instance.CreateSound(SoundId.Money, Transform.Position, 0.5f);
            GameManager.instance.EarnMoney(reward.amount);
        }
        // Hidden now, as it rests only once the frame is drawn.
        ShowImage(icon, false);
        World.Destroy(icon);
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

    /// <summary>Says where the bug report the host just wrote went.</summary>
    public void BugReportSaved()
    {
        var shown = ShowMessage(bugReportText);
        if (shown is { Transform.ChildCount: > 1 } && shown.Transform.GetChild(1).GameObject.GetBehaviour<TextLabel>() is { } where)
            where.Text = World.App.LastBugReport;
    }

    private GameObject? ShowMessage(Prefab? message)
    {
        if (message is null || effectUI is null) return null;
        var shown = World.Instantiate(message, effectUI);
        var box = shown.GetBehaviour<RectBox>();
        if (box is not null) box.AnchoredPosition = Vector2.Zero;
        return shown;
    }

    /// <summary>Experience that has landed, added a twentieth a frame from the frame after its landing.</summary>
    private struct Drip(float exp)
    {
        public readonly float Part = exp / 20f;
        public float Remaining = exp;
    }

    // Disabling the behaviour leaves its routine running; only an inactive object ends it.
    protected override void OnEnabled()
    {
        if (filling is not { IsDone: false }) filling = StartRoutine(FillExperience());
    }

    private IEnumerator FillExperience()
    {
        while (true)
        {
            yield return null;
            // In landing order, so the sums come out as they always have.
            int kept = 0;
            for (int i = 0; i < drips.Count; i++)
            {
                var drip = drips[i];
                GameManager.instance.AddExp(Math.Min(drip.Remaining, drip.Part));
                drip.Remaining -= drip.Part;
                if (drip.Remaining > 0f) drips[kept++] = drip;
            }
            drips.RemoveRange(kept, drips.Count - kept);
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

    /// <summary>The icon's picture is its child 1.</summary>
    private static void ShowImage(GameObject icon, bool shown)
    {
        if (icon.Transform.ChildCount < 2) return;
        var image = icon.Transform.GetChild(1).GameObject.GetBehaviour<Image>();
        if (image is not null) image.Enabled = shown;
    }
}

/// <summary>The reward a flying icon carries to its counter.</summary>
internal sealed class FlownReward : FlightLoad
{
    internal EffectManager effects = null!;
    internal float amount;
    internal bool experience;

    protected override void Land() => effects.Arrive(this);
}
