/*
 * Writes one combat number, flies it with a UI transition and keeps it over the hit unit until the
 * flight ends. SetHurt starts a use: SetColorByType fills in the text and words and picks the
 * flight, the side and the count of live numbers set the offset, and a tween calls UpdatePosition
 * as the unit and camera move. OnCompleted ends the use, whether the flight finished or the owner
 * vanished, and hands the object back to DamageTextMgr for a later hit. The isAdd flag ties these
 * together, so that one use ends once.
 */
using Morvane.Engine.Rendering;
using Morvane.Ui.Display;
using Morvane.Ui.Packages;
using Morvane.Ui.Transitions;
using Morvane.Ui.Tweening;
using Morvane.Ui.Widgets;
using ObjectType = Morvane.Core.EnumType.ObjectType;

namespace Morvane.Hud;

/// <summary>
/// One floating number: written and flown by the kind of hit, kept over the hit unit's head for five seconds, and
/// back in the pool when its flight ends.
/// </summary>
public sealed class DamageCompoent : UiComponent
{
    public const float OFFSET_ADDITION = 2.2f;
    public const float FollowSeconds = 5f;

    /// <summary>
    /// The three base offsets are in UI units, where a smaller y is higher: -200 starts a number
    /// well above the anchor, 50 a little below it.
    /// </summary>
    private static readonly Vector3 _middlePos = Vector3.Zero;
    private static readonly Vector3 _bottomPos = new(0, 50, 0);
    private static readonly Vector3 _topPos = new(0, -200, 0);

    private readonly UiComponent? _world;
    private readonly UiLoader? _imgLftName;
    private readonly UiText? _txtNum;
    private readonly UiLoader? _imgRightName;
    private readonly UiTransition? _tHurt;
    private readonly UiTransition? _tDot;
    private readonly UiTransition? _tNormalL;
    private readonly UiTransition? _tNormalR;
    private readonly UiTransition? _tCrtL;
    private readonly UiTransition? _tCrtR;

    private Transform? _owner;
    /// <summary>
    /// Offset from the projected head point. The follow tween reads it on every update, so it must
    /// keep its value for the whole flight.
    /// </summary>
    private Vector3 _currPos;
    private UiTransition? _currTrans;

    /// <summary>
    /// True from SetHurt until OnCompleted. It keeps a number from being pushed into the pool
    /// twice, which would let two hits share one object.
    /// </summary>
    public bool isAdd;

    public DamageCompoent(UiComponent body)
    {
        Name = nameof(DamageCompoent);
        Touchable = false;
        // The body must stay the first child, because Body reads it back by index 0.
        AddChild(body);
        SetSize(body.Width, body.Height);
        // Parts are looked up by name and may be missing; the code below tests each for null
        // before using it.
        _world = body.GetChild<UiComponent>("world");
        _imgLftName = _world?.GetChild<UiLoader>("imgLftName");
        _txtNum = _world?.GetChild<UiText>("txtNum");
        _imgRightName = _world?.GetChild<UiLoader>("imgRightName");
        _tHurt = body.GetTransition("tHurt");
        _tDot = body.GetTransition("tDot");
        _tNormalL = body.GetTransition("tNormalL");
        _tNormalR = body.GetTransition("tNormalR");
        _tCrtL = body.GetTransition("tCrtL");
        _tCrtR = body.GetTransition("tCrtR");
    }

    /// <summary>The hit unit while the number is live.</summary>
    public Transform? Owner => _owner;

    public UiTransition? CurrentTransition => _currTrans;

    public Vector3 CurrentOffset => _currPos;

    /// <summary>The number's body, component "Main" of the number package.</summary>
    public UiComponent Body => (UiComponent)GetChildAt(0);

    public UiText? Number => _txtNum;

    public UiLoader? LeftWord => _imgLftName;

    public UiLoader? RightWord => _imgRightName;

    /// <summary>
    /// The count is the number of live numbers the unit already has, and direct is 1 when the
    /// attacker is to the right on screen, which swaps in a left-hand flight.
    /// </summary>
    public void SetHurt(Transform owner, int direct, int count, float delay, int type, long hurt, ObjectType objectType, Core.EnumType.HPType hpType)
    {
        _owner = owner;
        var trans = SetColorByType(type, hurt, hpType, objectType);
        Visible = true;
        // Set before UpdatePosition runs below, since OnCompleted ignores a number that is not
        // live and could not return this one if the owner were already gone.
        isAdd = true;

        float n = count;
        // The null tests matter: a body without one of these transitions leaves its field null,
        // and a null flight would otherwise match it.
        if (trans is not null && trans == _tHurt)
        {
            // Each number already live moves this one 10 units, upwards here and downwards in the
            // other branches. With a count of 3, y is 50 - 30 = 20 here, and -200 + 30 = -170 for
            // the dot flight.
            _currPos = _bottomPos - new Vector3(0, 10 * n, 0);
        }
        else if (trans is not null && trans == _tDot)
        {
            _currPos = _topPos + new Vector3(0, 10 * n, 0);
            if (direct == 1)
            {
                // The dot flight has no left-hand twin, so it borrows the critical one. With an
                // ActualWidth of 200, x becomes -(100 + 200) = -300.
                trans = _tCrtL;
                _currPos.X -= 100 + ActualWidth;
            }
        }
        else if (trans is not null && trans == _tCrtR)
        {
            _currPos = _middlePos + new Vector3(0, 10 * n, 0);
            if (direct == 1)
            {
                trans = _tCrtL;
                _currPos.X -= 200 + ActualWidth;
            }
        }
        else
        {
            // Takes the normal flight, and also a null one when the body lacks the transition that
            // was asked for.
            _currPos = _middlePos + new Vector3(0, 10 * n, 0);
            if (direct == 1)
            {
                trans = _tNormalL;
                _currPos.X -= 0.5f * ActualWidth;
            }
        }

        // Places the number before its first frame. If the owner has gone, this call already ends
        // the number and clears isAdd, hence the test that follows.
        UpdatePosition(new Vector2(_currPos.X, _currPos.Y));
        if (!isAdd)
        {
            return;
        }

        _currTrans = trans;
        if (trans is null)
        {
            // With no transition, nothing would report the end of the flight, so the number goes
            // back to the pool at once.
            OnCompleted();
            return;
        }

        trans.Play(1, delay, OnCompleted);
        Tweens.Kill(this);
        // The tweened value itself is not used; the tween only supplies updates. The flight
        // normally ends first and OnCompleted kills it, while a flight longer than FollowSeconds
        // finishes without following.
        Tweens.Of(Runtime).To(0f, 1f, FollowSeconds).SetTarget(this).SetEase(Ease.Linear)
            .OnUpdate(_ => UpdatePosition(new Vector2(_currPos.X, _currPos.Y)));
    }

    /// <summary>Writes the number and its words for the kind and returns its flight.</summary>
    public UiTransition? SetColorByType(int type, long hurtNum, Core.EnumType.HPType hpType, ObjectType objectType)
    {
        var look = DamageKinds.Of(type, objectType == ObjectType.MAINPLAYER);
        var mgr = DamageTextMgr.inst;
        if (_imgLftName is not null)
        {
            _imgLftName.Url = Word(look.Left);
            _imgLftName.X = 0;
        }

        if (_imgRightName is not null)
        {
            _imgRightName.Url = Word(look.Right);
        }

        if (_txtNum is not null)
        {
            var format = _txtNum.TextFormat.Clone();
            format.Font = look.SecondFont ? mgr.hurtFont2 : mgr.hurtFont1;
            format.Size = look.Size;
            _txtNum.TextFormat = format;
            // A look with an empty format, such as a dodge, leaves the text empty and shows its
            // word alone.
            _txtNum.Text = look.Format.Replace("{0}", hurtNum.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }

        // Must follow the texts and pictures above, because the layout is computed from their
        // widths.
        Arrange();
        return look.Flight switch
        {
            NumberFlight.CrtR => _tCrtR,
            NumberFlight.Hurt => _tHurt,
            NumberFlight.Dot => _tDot,
            _ => _tNormalR,
        };
    }

    /// <summary>
    /// An empty name gives an empty address, which clears the word left by the number's previous
    /// use.
    /// </summary>
    private static string Word(string item) => item.Length == 0 ? "" : UiPackages.Of(Runtime.Current).GetItemUrl(DamageTextMgr.PackageName, item);

    /// <summary>Lines the words up on either side of the number, the whole centred in the body.</summary>
    private void Arrange()
    {
        if (_world is null || _txtNum is null)
        {
            return;
        }

        // A part with nothing to show counts as zero width, so it leaves no gap. In a world 400
        // wide, with a left word of 60, a number of 100 and a right word of 40, x is (400 - 200) /
        // 2 = 100, the number starts at 160 and the right word at 260.
        var left = _imgLftName is { } l && l.Url.Length > 0 ? l.Width : 0f;
        var right = _imgRightName is { } r && r.Url.Length > 0 ? r.Width : 0f;
        var number = _txtNum.Text.Length > 0 ? _txtNum.Width : 0f;
        var x = MathF.Round((_world.Width - (left + number + right)) / 2f);
        var middle = _world.Height / 2f;
        if (_imgLftName is not null)
        {
            _imgLftName.SetXY(x, MathF.Round(middle - (_imgLftName.Height / 2f)));
        }

        _txtNum.SetXY(x + left, MathF.Round(middle - (_txtNum.Height / 2f)));
        _imgRightName?.SetXY(x + left + number, MathF.Round(middle - (_imgRightName.Height / 2f)));
    }

    /// <summary>Keeps the number at its offset over its owner's head; a number whose owner has gone ends.</summary>
    public void UpdatePosition(Vector2 pos)
    {
        if (!_owner.Exists())
        {
            OnCompleted();
            return;
        }

        if (Camera.Main is not { } camera)
        {
            // Without a main camera the number stays where it is and remains live.
            return;
        }

        var screen = camera.WorldToScreenPoint(_owner.Position + new Vector3(0, OFFSET_ADDITION, 0));
        var anchor = HudPlacement.ScreenToLocal(null, screen);
        // Half the width and the full height are taken off, so that the bottom centre sits on the
        // point. With an anchor of (500, 400), an offset of (0, -200) and a size of 200 by 100,
        // the result is (400, 100).
        SetXY(MathF.Round(pos.X + anchor.X - (0.5f * ActualWidth), MidpointRounding.ToEven),
            MathF.Round(pos.Y + anchor.Y - Height, MidpointRounding.ToEven));
    }

    /// <summary>Ends a live number: hidden, back in the pool, its flight stopped.</summary>
    public void OnCompleted()
    {
        if (!isAdd)
        {
            return;
        }

        Tweens.Kill(this);
        Visible = false;
        // Runs while _owner is still set: ReturnComponent reads Owner to lower that unit's count,
        // and Cancel clears it only afterwards.
        Cancel();
        // Cleared before the flight is stopped, so that a completion call arriving from Stop would
        // return at the test above.
        isAdd = false;
        _currTrans?.Stop();
        _currTrans = null;
    }

    public void Cancel()
    {
        DamageTextMgr.inst.ReturnComponent(this);
        _owner = null;
    }
}
