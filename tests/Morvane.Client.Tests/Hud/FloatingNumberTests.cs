/*
 * Checks the floating damage numbers that DamageTextMgr shows over a unit: their text, font,
 * words, flight, stacking and return to the pool. xUnit builds the class anew for each test, so
 * every test starts with a fresh HudWorld holding a main player at the origin and a wolf four
 * units in front. Tests go through Emit, which raises a number and reads it back from the
 * NumberWatch, then step the run to let flights play. The manager keeps a count of live numbers
 * per unit, so what a test emitted earlier affects the offsets it sees later.
 */
using Morvane.Hud;
using D = Morvane.Core.EnumType.DamageType;
using HP = Morvane.Core.EnumType.HPType;
using T = Morvane.Core.EnumType.ObjectType;

namespace Morvane.Client.Tests.Hud;

public sealed class FloatingNumberTests : IDisposable
{
    private readonly HudWorld w = new();
    private readonly NumberWatch numbers;
    private readonly Transform wolf;

    public FloatingNumberTests()
    {
        numbers = new NumberWatch(w);
        w.MainPlayer();
        wolf = w.Unit<Monster>(3001, T.MONSTER, new Vector3(0, 0, 4), "Wolf").Transform;
        w.Run.Step(2);
    }

    public void Dispose() => w.Dispose();

    private static DamageTextMgr Mgr => DamageTextMgr.inst;

    /// <summary>
    /// Raises one number and returns the watch's record of it. The attacker's place is given
    /// relative to the owner, so -5 stands for a hit from the left and 5 for one from the right.
    /// The watch must be polled before its last entry is read, or that entry would be an older
    /// number.
    /// </summary>
    private NumberWatch.Shown Emit(Transform owner, D kind, long amount, T onType, float attackerX = -5f)
    {
        Mgr.Emit(owner, owner.Position + new Vector3(attackerX, 0, 0), (int)kind, amount, onType, HP.HP);
        numbers.Poll();
        return numbers.All[^1];
    }

    [Fact]
    public void Quick_hits_on_one_unit_stack_and_start_later_and_the_count_goes_when_all_have_ended()
    {
        var shown = new[] { Emit(wolf, D.ATTACK, 11, T.MONSTER), Emit(wolf, D.ATTACK, 12, T.MONSTER), Emit(wolf, D.ATTACK, 13, T.MONSTER) };
        // The offset grows by 10 for each number already live on the unit, so the third starts at
        // 2 × 10 = 20.
        Assert.Equal([0f, 10f, 20f], shown.Select(s => s.Offset.Y));
        Assert.Equal(3, Mgr.Counter(wolf));

        // Each starts its flight later by 0.03 s a number already live.
        w.Run.Step();
        var world = shown.Select(s => s.Number.Body.GetChild("world")!).ToArray();
        Assert.True(world[0].Alpha > 0.5f);
        Assert.Equal(0f, world[2].Alpha);
        w.Run.Step();
        Assert.True(world[2].Alpha > 0.5f);
        // Two seconds outlast the flights, so the per-unit count must be removed and not merely
        // reach zero.
        numbers.StepFor(2f);
        Assert.All(shown, s => Assert.False(s.Number.isAdd));
        Assert.Equal(0, Mgr.Counter(wolf));
        Assert.Equal(0, Mgr.CountedUnits);
        Assert.Equal(3, Mgr.PooledCount);

        // The pool hands out the last one returned first, and grows no further for as many numbers.
        var again = Emit(wolf, D.ATTACK, 14, T.MONSTER);
        Assert.Contains(again.Number, shown.Select(s => s.Number));
        // The count was dropped, so stacking begins again at 0 instead of going on at 30.
        Assert.Equal(0f, again.Offset.Y);
    }

    [Fact]
    public void A_number_sits_over_its_units_head_and_follows_it()
    {
        var s = Emit(wolf, D.ATTACK, 50, T.MONSTER);
        var head = w.OnUi(wolf.Position + new Vector3(0, DamageCompoent.OFFSET_ADDITION, 0));
        var n = s.Number;
        // Centred on the projected point with its bottom edge there, and rounded to whole pixels.
        Assert.Equal(MathF.Round(head.X - (n.ActualWidth / 2)), n.X);
        Assert.Equal(MathF.Round(head.Y - n.Height), n.Y);

        wolf.Position += new Vector3(2, 0, 0);
        w.Run.Step(2);
        Assert.True(n.X > MathF.Round(head.X - (n.ActualWidth / 2)) + 10, "the number follows");
    }

    [Fact]
    public void Numbers_on_the_main_player_rise_from_the_bottom_and_stack_upward()
    {
        var main = w.Objects.playerDic[HudWorld.MainUid].Transform;
        var shown = new[] { Emit(main, D.ATTACK, 5, T.MAINPLAYER, 5f), Emit(main, D.CRIT, 6, T.MAINPLAYER, 5f), Emit(main, D.DODGE, 0, T.MAINPLAYER, 5f) };
        // Y runs downward, so going from 50 to 30 in steps of 10 moves each later number higher.
        Assert.Equal([50f, 40f, 30f], shown.Select(s => s.Offset.Y));
        Assert.All(shown, s => Assert.Equal("tHurt", s.Flight));
    }

    [Fact]
    public void Each_kind_writes_its_number_words_and_flight_and_an_attacker_on_the_right_mirrors_the_flight()
    {
        // The table covers target, attacker's side, text, font, size, words on either side and
        // flight. An attacker on the left gives the R flight and one on the right the L flight,
        // but only for flights that have both; tHurt and tDot stay the same.
        foreach (var (kind, on, right, text, font, size, left, rightWord, flight) in new[]
                 {
                     (D.ATTACK, T.MONSTER, false, "77", 1, 44f, "", "", "tNormalR"),
                     (D.ATTACK, T.MONSTER, true, "77", 1, 44f, "", "", "tNormalL"),
                     (D.CRIT, T.MONSTER, false, "77", 2, 44f, "name_baoji", "", "tCrtR"),
                     (D.CRIT, T.MONSTER, true, "77", 2, 44f, "name_baoji", "", "tCrtL"),
                     (D.CRIT, T.MAINPLAYER, true, "[color=#FF4848]-77[/color]", 1, 30f, "", "name_baoji2", "tHurt"),
                     (D.DODGE, T.MONSTER, false, "", 2, 44f, "name_shanbi", "", "tDot"),
                     (D.ZhongDu, T.MONSTER, true, "[color=#00FF00]77[/color]", 1, 44f, "name_zhongdu", "", "tCrtL"),
                     (D.RECOVERY, T.MONSTER, false, "[color=#00CC33]+77[/color]", 1, 30f, "", "name_huichun", "tHurt"),
                     ((D)23, T.MONSTER, false, "[color=#00FFFF]77[/color]", 1, 44f, "name_shanghai3", "", "tCrtR"),
                     ((D)23, T.MAINPLAYER, false, "[color=#FF4848]77[/color]", 1, 30f, "", "name_shanghai3_2", "tHurt"),
                     (D.YaZhi, T.MONSTER, false, "77", 1, 44f, "", "", "tNormalR"),
                     ((D)60, T.MAINPLAYER, false, "77", 1, 44f, "", "", "tNormalR"),
                 })
        {
            var owner = on == T.MAINPLAYER ? w.Objects.playerDic[HudWorld.MainUid].Transform : wolf;
            var s = Emit(owner, kind, 77, on, right ? 5f : -5f);
            var what = $"{kind} on {on}, attacker {(right ? "right" : "left")}";
            Assert.True(text == s.Text, what + ": " + s.Text);
            Assert.True(flight == s.Flight, what + ": " + s.Flight);
            Assert.True((font == 1 ? Mgr.hurtFont1 : Mgr.hurtFont2) == s.Number.Number!.TextFormat.Font, what);
            Assert.True(size == s.Number.Number.TextFormat.Size, what);
            Assert.True(Url(left) == s.Number.LeftWord!.Url, what + ": " + s.Number.LeftWord.Url);
            Assert.True(Url(rightWord) == s.Number.RightWord!.Url, what + ": " + s.Number.RightWord.Url);
            // Ending the number here takes it off its owner's count, which the vertical offset
            // checked after the loop depends on.
            s.Number.OnCompleted();
            numbers.Poll();
        }

        // Mirrored flights move the number left of the anchor by their own margins.
        var normal = Emit(wolf, D.ATTACK, 1, T.MONSTER, 5f);
        Assert.Equal(-0.5f * normal.Number.ActualWidth, normal.Offset.X);
        var crit = Emit(wolf, D.CRIT, 1, T.MONSTER, 5f);
        Assert.Equal(-200f - crit.Number.ActualWidth, crit.Offset.X);
        var dot = Emit(wolf, D.DODGE, 0, T.MONSTER, 5f);
        Assert.Equal(-100f - dot.Number.ActualWidth, dot.Offset.X);
        // The normal and critical numbers are still live on the wolf, so 2 × 10 is added to the
        // flight's own -200.
        Assert.Equal(-200f + 20f, dot.Offset.Y);
    }

    [Fact]
    public void Numbers_of_a_destroyed_unit_return_to_the_pool_and_its_count_is_dropped()
    {
        var shown = new[] { Emit(wolf, D.ATTACK, 1, T.MONSTER), Emit(wolf, D.ATTACK, 2, T.MONSTER) };
        EngineObject.Destroy(wolf.Entity);
        w.Run.Step(2);
        Assert.All(shown, s => Assert.False(s.Number.isAdd));
        Assert.Equal(0, Mgr.CountedUnits);
        Assert.Equal(2, Mgr.PooledCount);
        // A destroyed unit gets no new count: asking for one yields 0.
        Assert.Equal(0, Mgr.AddCounter(wolf));
    }

    private static string Url(string item) => item.Length == 0 ? "" : "ui://battleword/" + item;
}
