/*
 * Keeps a unit's name, HP and speech bubble over its head. Bind must come first, to find the bar's
 * children; Init then ties the bar to an owner and clears what an earlier owner left. LateUpdate
 * checks owner, camera and distance, and calls UpdateHeadPos to project the head point and
 * SetPlayerHeadBar to decide whether the HP shows. UpdateHp is called from outside when the HP
 * changes. The bubble runs apart from this, as three methods that schedule one another:
 * ShowDialog, ShowDialogText and HideDialog.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Rendering;
using Morvane.Ui.Display;
using Morvane.Ui.Tweening;
using Morvane.Ui.Widgets;
using ObjectType = Morvane.Core.EnumType.ObjectType;

namespace Morvane.Hud;

/// <summary>
/// One head bar, on the engine object of its display object: follows its owner after every frame, fills the HP bars
/// and runs the speech bubble. <see cref="HeadInfoMgr"/> pools and fills it.
/// </summary>
[Lua.LuaExport]
public sealed partial class HeadInfo : Component, ILateUpdatable
{
    /// <summary>Name colour of other players and players' friends.</summary>
    public static readonly Colour FriendBlue = Colour.FromBytes(63, 192, 246);

    public Transform? belongTrans;
    public UiComponent? headBar;
    public UiProgressBar? headBlood;
    public UiProgressBar? headBlood_slow;
    public UiText? headName;
    public UiImage? headBloodBar;
    public UiText? bangpai;
    public UiText? teamName;
    public UiObject? teamFlag;
    public UiText? spouseName;
    public UiText? jieyiName;
    public UiObject? ringType;
    public UiComponent? fourGodKey;
    public UiComponent? chongtian;
    public UiComponent? vip;
    public UiLoader? headTitle;
    public UiComponent? dialog;
    public UiText? dialogTxt;
    public UiList? headbuffList;
    public UiLoader? zhenying;
    public UiLoader? gongfan;
    public UiLoader? guanzhi;

    /// <summary>Icons in the buff list by buff id.</summary>
    public readonly Dictionary<int, UiObject> buffDataDic = [];

    /// <summary>Added to the bar's position after projection: x right, y up, in UI units.</summary>
    public Vector3 fguiOffset = new(-75, 80, 0);
    /// <summary>
    /// Found on the main camera when first needed, and looked up again once the stored one no
    /// longer exists.
    /// </summary>
    public MyCamera? myCamera;

    /// <summary>Height above the owner's position, before the camera term.</summary>
    [Lua.LuaExport] public float nameOffset = 1;
    /// <summary>
    /// The height in use: nameOffset plus a tenth of the camera's distance, worked out anew by
    /// UpdateHeadPos.
    /// </summary>
    [Lua.LuaExport] public float nameOffsetTmep;
    [Lua.LuaExport] public long uid;
    [Lua.LuaExport] public ObjectType objectType;
    [Lua.LuaExport] public int tempID;
    [Lua.LuaExport] public float duration_time;
    [Lua.LuaExport] public float interval_time;
    /// <summary>
    /// Measured in world units from the camera's target, not from the camera, to the owner. At
    /// exactly this distance the owner counts as far.
    /// </summary>
    [Lua.LuaExport] public int showDistance = 25;
    [Lua.LuaExport] public bool bShow;

    /// <summary>The realm badge's child in the player bar.</summary>
    public const string RealmChild = "chongtian";

    // The speech bubble's turns, made once: the bubble cycles for as long as its owner is there.
    private Action? showDialog;
    /// <summary>
    /// Keeping the delegates avoids allocating a new one on each turn.
    /// </summary>
    private Action? showDialogText;
    private Action? hideDialog;

    internal bool HasOwner => belongTrans.Exists();

    /// <summary>Finds the bar's children; every one but the name and the HP group may be absent.</summary>
    internal void Bind(UiComponent bar)
    {
        headBar = bar;
        headName = bar.GetChild<UiText>("name");
        headBlood = bar.GetChild<UiProgressBar>("bloodbar");
        headBloodBar = headBlood?.GetChild<UiImage>("bar");
        // This bar and the fill image sit inside the HP group, so both are null when the group is
        // missing.
        headBlood_slow = headBlood?.GetChild<UiProgressBar>("bloodbar_show");
        bangpai = bar.GetChild<UiText>("tongName");
        teamName = bar.GetChild<UiText>("teamName");
        teamFlag = bar.GetChild("teamFlag");
        spouseName = bar.GetChild<UiText>("spouseName");
        jieyiName = bar.GetChild<UiText>("jieyiName");
        ringType = bar.GetChild("ringType");
        fourGodKey = bar.GetChild<UiComponent>("fourGodKey");
        chongtian = bar.GetChild<UiComponent>(RealmChild);
        vip = bar.GetChild<UiComponent>("vip");
        headTitle = bar.GetChild<UiLoader>("title");
        dialog = bar.GetChild<UiComponent>("headdialog");
        dialogTxt = dialog?.GetChild<UiText>("text");
        headbuffList = bar.GetChild<UiList>("buffList");
        zhenying = bar.GetChild<UiLoader>("zhenying");
        gongfan = bar.GetChild<UiLoader>("gongfan");
        guanzhi = bar.GetChild<UiLoader>("guanzhi");
    }

    /// <summary>
    /// Starts the bar for a new owner. Before Bind has run, only the identity and height are
    /// stored, and the bar's children are left alone.
    /// </summary>
    public void Init(Transform belongTrans, ObjectType objectType, long uid, string name, long curHp, long maxHp, float headOffset, int tempID)
    {
        this.uid = uid;
        this.objectType = objectType;
        this.tempID = tempID;
        this.belongTrans = belongTrans;
        nameOffset = nameOffsetTmep = headOffset;
        if (headBar is null)
        {
            return;
        }

        // The main player's bar gets the highest order and other players' the next, so that they
        // stay readable where bars overlap.
        headBar.SortingOrder = objectType switch
        {
            ObjectType.MAINPLAYER => 2,
            ObjectType.PLAYER => 1,
            _ => 0,
        };

        if (headName is not null)
        {
            headName.Text = name;
            headName.Visible = true;
        }

        if (headBlood is not null)
        {
            headBlood.Max = maxHp;
            headBlood.Value = curHp;
            // The HP starts hidden; SetPlayerHeadBar or UpdateHp shows it when the rules there
            // call for it.
            headBlood.Visible = false;
        }

        if (headBlood_slow is not null)
        {
            headBlood_slow.Max = maxHp;
            headBlood_slow.Value = curHp;
        }

        // Bars are reused, so everything optional is emptied or hidden here. A child added to Bind
        // needs the same, or it would show the previous owner's data.
        ClearText(bangpai);
        ClearText(teamName);
        ClearText(spouseName);
        ClearText(jieyiName);
        Hide(teamFlag);
        Hide(vip);
        Hide(headbuffList);
        Hide(ringType);
        Hide(zhenying);
        Hide(gongfan);
        Hide(guanzhi);
        if (fourGodKey is not null)
        {
            SetText(fourGodKey.GetChild<UiText>("num"), "");
            fourGodKey.Visible = false;
        }

        if (dialog is not null)
        {
            SetText(dialogTxt, "");
            dialog.Visible = false;
        }

        if (headTitle is not null)
        {
            headTitle.Url = "";
            headTitle.Visible = false;
        }

        // Height and name colour by kind. Several kinds use a fixed height and ignore headOffset;
        // an item's -0.5 puts the name below its position. A null colour leaves the name's colour
        // as it was.
        var (offset, colour) = objectType switch
        {
            ObjectType.PATROL or ObjectType.PET or ObjectType.FLYPET => (1f, Colour.White),
            ObjectType.NPC => (1f, Colour.Yellow),
            ObjectType.QIZI or ObjectType.MAINPLAYER => (1f, Colour.Green),
            ObjectType.PLMonster or ObjectType.PLAYER => (1f, FriendBlue),
            ObjectType.COLLECTION => (0.5f, Colour.White),
            ObjectType.TRANSFER => (headOffset, Colour.Green),
            ObjectType.ITEM => (-0.5f, Colour.White),
            ObjectType.RANK_PLAYER => (headOffset, Colour.Yellow),
            _ => (headOffset, (Colour?)null),
        };
        nameOffset = offset;
        if (headName is not null && colour is { } c)
        {
            headName.Colour = c;
        }

        // Overrides the player row above: the height becomes 1 * 0.6 = 0.6 and the name white
        // instead of blue.
        if (objectType == ObjectType.PLAYER && tempID == 0)
        {
            nameOffset *= 0.6f;
            if (headName is not null)
            {
                headName.Colour = Colour.White;
            }
        }
    }

    public void SetHeadBarActive(bool bShow)
    {
        if (headBar is { IsDisposed: false })
        {
            headBar.Visible = bShow;
        }

        // Recorded even when there is no usable bar, so bShow holds the last request rather than
        // what is on screen.
        this.bShow = bShow;
    }

    public void LateUpdate()
    {
        var camera = Camera.Main;
        if (headBar is not { IsDisposed: false })
        {
            return;
        }

        // An owner that is gone or inactive, or a missing camera, hides the whole bar. The test
        // runs again on each call, so the bar returns when the owner does.
        if (!HasOwner || headName is null || camera is null || !belongTrans!.Entity.ActiveInHierarchy)
        {
            SetHeadBarActive(false);
            return;
        }

        if (!myCamera.Exists())
        {
            myCamera = camera.GetComponent<MyCamera>();
        }

        // Without a camera target nothing counts as near, and the bar is not moved.
        var near = myCamera.Exists() && myCamera.target.Exists()
            && Vector3.Distance(myCamera.target.Transform.Position, belongTrans.Position) < showDistance;
        if (near)
        {
            UpdateHeadPos();
            // A player whose tempID is 0 takes the other branch, so its HP group is not switched
            // here.
            if ((objectType == ObjectType.PLAYER && tempID != 0) || objectType is ObjectType.MAINPLAYER or ObjectType.PLMonster)
            {
                SetPlayerHeadBar();
            }
            else if (!headName.Visible)
            {
                headName.Visible = true;
            }
        }
        else if (objectType is not (ObjectType.MAINPLAYER or ObjectType.PLAYER) && headName.Visible)
        {
            headName.Visible = false;
        }
    }

    /// <summary>Puts the bar over its owner's head as the main camera sees it, and shows it.</summary>
    public void UpdateHeadPos()
    {
        if (!HasOwner || headBar is null)
        {
            return;
        }

        if (myCamera.Exists())
        {
            // Raises the bar as the camera moves away: a nameOffset of 1 and a distance of 7 give
            // 1.7.
            nameOffsetTmep = nameOffset + (myCamera.Distance * 0.1f);
        }

        if (Camera.Main is { } camera)
        {
            var screen = camera.WorldToScreenPoint(belongTrans!.Position + new Vector3(0, nameOffsetTmep, 0));

            // Behind the camera the projection mirrors the point onto the screen: such a bar is not shown.
            if (screen.Z <= 0f)
            {
                SetHeadBarActive(false);
                return;
            }

            // The point is converted into the space of the bar's parent, since SetXY is relative
            // to it. UI y grows downwards, so the upward offset is subtracted: (400, 300) with
            // (-75, 80) gives (325, 220).
            var local = HudPlacement.ScreenToLocal(headBar.Parent, screen);
            headBar.SetXY(local.X + fguiOffset.X, local.Y - fguiOffset.Y);
        }

        SetHeadBarActive(true);
    }

    public void SetPlayerHeadBar()
    {
        if (headBlood is null)
        {
            return;
        }

        var g = Globals.Instance;
        // Any one reason is enough: a listed PK type, the main player's own bar, or that scene
        // type. The value is written only when it changes.
        var show = g.pkType is EnumType.PKType.TEAM or EnumType.PKType.BANGPAI or EnumType.PKType.ALL or EnumType.PKType.FIGHTCITY
            || objectType == ObjectType.MAINPLAYER || g.curSceneType == EnumType.SceneType.ShuangXiuScene;
        if (headBlood.Visible != show)
        {
            headBlood.Visible = show;
        }
    }

    public void UpdateHp(long curHp, long maxHp)
    {
        // An update for an owner that exists but is inactive is dropped whole, so the bars keep
        // their old values.
        if (headBlood is null || headBar is null || (belongTrans.Exists() && !belongTrans.Entity.ActiveInHierarchy))
        {
            return;
        }

        // Compares enum values as numbers, so each kind declared between the two ends is included;
        // reordering ObjectType would change who shows HP in battle.
        if (objectType is >= ObjectType.FUNCTION_NPC and <= ObjectType.END_MONSTER && Globals.Instance.bInBattleState && !headBlood.Visible)
        {
            headBlood.Visible = true;
        }

        headBlood.Max = maxHp;
        headBlood.Value = curHp;
        // The main bar jumps to the new value while the slow one slides there, which makes the
        // loss visible. From 800 to 500 it stands at 650 halfway through the 0.35 seconds.
        if (headBlood_slow is { } slow)
        {
            // A running tween is left to finish; the newer one ends later and so has the last word.
            Tweens.Of(Runtime).To((float)slow.Value, curHp, 0.35f).SetEase(Ease.Linear).SetTarget(this).OnUpdate(t =>
            {
                slow.Max = maxHp;
                slow.Value = t.Float;
            });
        }

        if (curHp <= 0 && headBar.Visible)
        {
            SetHeadBarActive(false);
        }
        else if (curHp > 0 && !headBar.Visible)
        {
            SetHeadBarActive(true);
        }
    }

    /// <summary>
    /// First turn of the bubble: reads the times from the owner's table row and schedules the text.
    /// An interval of zero or less schedules nothing, so the cycle stops here.
    /// </summary>
    public void ShowDialog()
    {
        using var row = HudTables.Row(tempID, HudTables.Biology);
        duration_time = HudTables.Float(row, "duration_time");
        var interval = HudTables.Int(row, "interval_time");
        if (interval > 0)
        {
            Invoke(nameof(ShowDialogText), showDialogText ??= ShowDialogText, interval);
        }
    }

    public void ShowDialogText()
    {
        using var row = HudTables.Row(tempID, HudTables.Biology);
        // The owner's row holds the id of its line in the speak column, and that id selects the
        // row with the text.
        using var line = HudTables.Row(HudTables.Int(row, "speak"), HudTables.Dialog);
        if (dialog is not null)
        {
            SetText(dialogTxt, HudTables.Text(line, "content"));
            dialog.Visible = true;
        }

        // Scheduled even when the bar has no bubble, so the cycle goes on. The time is the one
        // ShowDialog stored.
        Invoke(nameof(HideDialog), hideDialog ??= HideDialog, duration_time);
    }

    public void HideDialog()
    {
        if (dialog is not null)
        {
            dialog.Visible = false;
        }

        // Closes the circle by scheduling ShowDialog again. This wait comes from the public field,
        // not from the table column of the same name that ShowDialog reads into a local.
        Invoke(nameof(ShowDialog), showDialog ??= ShowDialog, interval_time);
    }

    protected override void OnDisable()
    {
        // The ids and the icons are dropped together; otherwise the dictionary would go on
        // pointing at icons already back in the list's pool.
        buffDataDic.Clear();
        headbuffList?.RemoveChildrenToPool();
    }

    private static void ClearText(UiText? text)
    {
        if (text is not null)
        {
            text.Text = "";
            text.Visible = false;
        }
    }

    /// <summary>
    /// Changes the text alone and leaves visibility to the caller, unlike ClearText.
    /// </summary>
    internal static void SetText(UiText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }

    private static void Hide(UiObject? obj)
    {
        if (obj is not null)
        {
            obj.Visible = false;
        }
    }
}
