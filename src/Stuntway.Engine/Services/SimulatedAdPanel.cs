using Stuntway.Engine.Core;

namespace Stuntway.Engine.Services;

/// <summary>
/// The full-screen ad the simulated provider shows: a countdown and a close button. An
/// interstitial's close button appears when the countdown ends; a rewarded video can be closed at
/// any time, and closing it before the end is a skip. The renderer draws this state; input or
/// tests press <see cref="Close"/>. A panel left alone closes itself a little after its countdown,
/// so a game without a way to press the button is never stuck behind it.
/// </summary>
public sealed class SimulatedAdPanel : Component
{
    SimulatedAdProvider? _provider;

    public bool IsOpen { get; private set; }
    public AdFormat Format { get; private set; }
    public float Duration { get; private set; }
    public float SecondsLeft { get; private set; }
    /// <summary>The rewarded video ran to its end.</summary>
    public bool Finished { get; private set; }
    public bool CanClose => IsOpen && (Format == AdFormat.Rewarded || SecondsLeft <= 0);
    /// <summary>Seconds after the countdown before the panel closes itself.</summary>
    public float AutoCloseSeconds { get; private set; }

    float _sinceEnd;

    internal void Attach(SimulatedAdProvider provider) => _provider = provider;

    internal void Open(SimulatedAdProvider provider, AdFormat format, float seconds, float autoCloseSeconds)
    {
        _provider = provider;
        Format = format;
        Duration = SecondsLeft = Math.Max(0, seconds);
        AutoCloseSeconds = Math.Max(0, autoCloseSeconds);
        _sinceEnd = 0;
        Finished = false;
        IsOpen = true;
    }

    /// <summary>Runs the countdown by real seconds (the game may be paused under the ad).</summary>
    public void Advance(float realSeconds)
    {
        if (!IsOpen) return;
        float step = Math.Max(0, realSeconds);
        if (SecondsLeft > 0)
        {
            float used = Math.Min(step, SecondsLeft);
            SecondsLeft -= used;
            step -= used;
            if (SecondsLeft > 0) return;
        }
        EarnRewardIfDue();
        _sinceEnd += step;
        if (_sinceEnd > AutoCloseSeconds) Close();
    }

    // A video of no length has run to its end as soon as it is up, closed at once or not.
    void EarnRewardIfDue()
    {
        if (Format != AdFormat.Rewarded || Finished || SecondsLeft > 0) return;
        Finished = true;
        _provider?.Report(AdFormat.Rewarded, AdNotice.RewardEarned);
    }

    /// <summary>The close button; ignored while it is not offered.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        EarnRewardIfDue();
        IsOpen = false;
        _provider?.Report(Format, AdNotice.Closed);
        return true;
    }

    protected internal override void OnFrame()
    {
        _provider?.Poll();
        Advance(Time.UnscaledDelta);
    }
}
