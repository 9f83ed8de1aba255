namespace Croptown.Engine;

/// <summary>One value going from where it is when the tween starts to an end value, along an ease.</summary>
public abstract class Transition : Tween
{
    private Ease ease = Ease.OutQuad;

    private protected Transition(object? target, float seconds) : base(target, seconds) { }

    private protected void Begin(object? target, float seconds, Ease curve)
    {
        Begin(target, seconds);
        ease = curve;
    }

    public Transition Eased(Ease curve)
    {
        ease = curve;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> times in all.</summary>
    public Transition Loop(int count, LoopStyle style = LoopStyle.Restart)
    {
        SetLoops(count, style);
        return this;
    }

    /// <summary>Plays until it is completed or killed; it never completes on its own.</summary>
    public Transition LoopForever(LoopStyle style = LoopStyle.Restart)
    {
        Loops = -1;
        Style = style;
        return this;
    }

    /// <summary>Shows the value at eased <paramref name="progress"/>: 0 is the start value, 1 the end value, exactly.</summary>
    private protected abstract void Apply(float progress);

    private bool Forward(int play) => Style == LoopStyle.Restart || play % 2 == 0;

    private protected override void Show(int play, float fraction) =>
        Apply(ease.Evaluate(Forward(play) ? fraction : 1f - fraction));

    private protected override void ShowEnd(int play) => Apply(Forward(play) ? 1f : 0f);

    // An even number of yoyo plays ends back at the start.
    private protected override void ShowFinal() =>
        Apply(Style == LoopStyle.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f);
}
