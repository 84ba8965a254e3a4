/*
 * Polls the damage text view and logs a number once each time it goes live, so tests can check
 * timing and content after it has gone.
 */
using Morvane.Hud;

namespace Morvane.Client.Tests.Hud;

/// <summary>Records each floating number as it goes live: when, what it says, its flight and its offset.</summary>
internal sealed class NumberWatch(HudWorld w)
{
    private readonly HashSet<DamageCompoent> live = [];

    public sealed record Shown(float Time, string Text, string Flight, Vector3 Offset, DamageCompoent Number);

    public List<Shown> All { get; } = [];

    public void Poll()
    {
        foreach (var comp in DamageTextMgr.inst.view.Children.OfType<DamageCompoent>())
        {
            if (!comp.isAdd)
            {
                // Forgetting an ended number lets the same component be logged again when it is
                // reused.
                live.Remove(comp);
            }
            else if (live.Add(comp))
            {
                All.Add(new Shown(w.Run.Runtime.Time.GameTime, comp.Number!.Text, comp.CurrentTransition?.Name ?? "", comp.CurrentOffset, comp));
            }
        }
    }

    public void StepFor(float seconds)
    {
        var end = w.Run.Runtime.Time.GameTime + seconds;
        // The small margin stops rounding in the summed frame times from adding an extra frame.
        while (w.Run.Runtime.Time.GameTime < end - 1e-4f)
        {
            w.Run.Step();
            Poll();
        }
    }

    /// <summary>The amount a plain number shows.</summary>
    public static long Amount(Shown s) => long.Parse(s.Text.Replace("-", "", StringComparison.Ordinal), System.Globalization.CultureInfo.InvariantCulture);
}
