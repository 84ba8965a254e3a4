/*
 * Puts a unit's state on its head bar. A setter looks the bar up by uid in playerInfo, writes its
 * widgets and, where a stacked line or the faction badge can change, calls judeHeadPos to lay the
 * lines out again. An unknown uid ends the call without effect, so the bar must be in the map
 * first; AddHeadInfo registers it before it calls the setters. SetBuffIcon also reaches monster
 * bars and keeps buffDataDic in step with the icon list.
 */
using Morvane.Core;
using Morvane.Ui.Widgets;
using Morvane.World;
using SceneType = Morvane.Core.EnumType.SceneType;

namespace Morvane.Hud;

// The setters of player bars, the buff icons and the restacking of a bar's text lines.
public sealed partial class HeadInfoMgr
{
    /// <summary>
    /// Y grows downward in the UI, so the stack climbs by subtracting LineStep from this lowest
    /// position.
    /// </summary>
    private const float LineTop = 15f;
    private const float LineStep = 20f;

    private static string Item(string name) => Packages.GetItemUrl(PackageName, name);

    private static bool InScene(params ReadOnlySpan<SceneType> types) => types.Contains(SceneManager.sceneType);

    /// <summary>Shows a loader with an item of the bar package; an item that is not there leaves its picture as it was.</summary>
    private static void ShowItem(UiLoader loader, string item)
    {
        var url = Item(item);
        if (url.Length > 0)
        {
            loader.Url = url;
        }

        loader.Visible = true;
    }

    /// <summary>
    /// Url is reset along with Visible, because ShowItem makes the loader visible even when it
    /// finds no item to put in it.
    /// </summary>
    private static void ClearLoader(UiLoader? loader)
    {
        if (loader is not null)
        {
            loader.Url = "";
            loader.Visible = false;
        }
    }

    private static void SetLine(UiText? line, string text, bool show)
    {
        if (line is not null)
        {
            line.Text = text;
            line.Visible = show;
        }
    }

    /// <summary>Stacks the spouse, sworn-brotherhood and guild lines upward from y 15, with the title above them.</summary>
    public void judeHeadPos(HeadInfo curHead)
    {
        // Counts the lines that take up room so far. With spouse and guild shown but no sworn
        // brotherhood, spouse stands at 15, guild at -5 and the title at -25.
        var count = 0;
        foreach (var line in (UiText?[])[curHead.spouseName, curHead.jieyiName, curHead.bangpai])
        {
            if (line is null)
            {
                continue;
            }

            // A line that is hidden or empty goes back to the base position and does not raise the
            // count, so it leaves no gap in the stack.
            line.Y = LineTop;
            if (line.Text.Length > 0 && line.Visible)
            {
                line.Y = LineTop - (LineStep * count);
                count++;
            }
        }

        if (curHead.headTitle is { } title)
        {
            title.Y = LineTop - (LineStep * count);
        }

        // The vip badge is placed from the faction badge's X, 60 to its left while that badge
        // shows and 20 while it is hidden. This is why SetZhenYing and SetVip end here although
        // they change no text line.
        if (curHead.vip is { } vip && curHead.zhenying is { } faction)
        {
            vip.X = faction.X - (faction.Visible ? 60 : 20);
        }
    }

    [Lua.LuaExport]
    public void SetCamp(long uid, byte camp)
    {
        if (!playerInfo.TryGetValue(uid, out var bar))
        {
            return;
        }

        // Camp 0 clears both loaders whatever the scene, since the camp picture may sit in either
        // one: headTitle in the two scenes tested first, gongfan in ChuangShiScene. In other
        // scenes a non-zero camp draws nothing.
        if (camp == 0)
        {
            ClearLoader(bar.gongfan);
            ClearLoader(bar.headTitle);
        }
        else if (InScene(SceneType.Huanggong, SceneType.Jiuxiaochengzhan) && bar.headTitle is { } title)
        {
            ShowItem(title, camp == 1 ? "dress-fight1" : "dress-fight2");
        }
        else if (SceneManager.sceneType == SceneType.ChuangShiScene && bar.gongfan is { } badge)
        {
            ShowItem(badge, camp == 1 ? "shoufang" : "gongfang");
        }

        judeHeadPos(bar);
    }

    [Lua.LuaExport]
    public void SetZhenYing(long uid, byte zhenying)
    {
        if (!playerInfo.TryGetValue(uid, out var bar) || bar.zhenying is not { } badge)
        {
            return;
        }

        if (zhenying != 0)
        {
            ShowItem(badge, "img-" + zhenying.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            ClearLoader(badge);
        }

        judeHeadPos(bar);
    }

    [Lua.LuaExport]
    public void SetGuanZhi(long uid, byte guanzhi, byte zhenying)
    {
        if (!playerInfo.TryGetValue(uid, out var bar) || bar.guanzhi is not { } badge)
        {
            return;
        }

        if (guanzhi != 0)
        {
            // The item name is a plain number with zhenying as the tens: guanzhi 3 with zhenying 2
            // asks for item "23". A change of zhenying therefore needs a new call here, as
            // SetZhenYing does not touch this badge.
            ShowItem(badge, (guanzhi + (zhenying * 10)).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            ClearLoader(badge);
        }

        judeHeadPos(bar);
    }

    [Lua.LuaExport]
    public void SetTitle(long uid, byte titleID)
    {
        // In these two scenes SetCamp uses the headTitle loader for the camp picture. Leaving
        // early keeps a title, or the clearing of one, from wiping it; AddHeadInfo sets the camp
        // before the title.
        if (!playerInfo.TryGetValue(uid, out var bar) || bar.headTitle is not { } title || InScene(SceneType.Huanggong, SceneType.Jiuxiaochengzhan))
        {
            return;
        }

        if (titleID != 0)
        {
            // The row is released when this block ends, so its text has to be read before then. A
            // title without a row or picture goes through ShowItem, which keeps the earlier
            // picture.
            using var row = HudTables.Row(titleID, HudTables.Title);
            ShowItem(title, HudTables.Text(row, "resource"));
        }
        else
        {
            ClearLoader(title);
        }

        judeHeadPos(bar);
    }

    [Lua.LuaExport]
    public void SetBangpaiName(long uid, string name)
    {
        if (!playerInfo.TryGetValue(uid, out var bar) || InScene(SceneType.PVPScene, SceneType.ShenShouScene))
        {
            return;
        }

        // The brackets go only round a real name; null or empty gives an empty, hidden line that
        // judeHeadPos passes over.
        SetLine(bar.bangpai, string.IsNullOrEmpty(name) ? "" : "『" + name + "』", !string.IsNullOrEmpty(name));
        judeHeadPos(bar);
    }

    [Lua.LuaExport]
    public void SetTeamName(long uid, string name)
    {
        if (!playerInfo.TryGetValue(uid, out var bar))
        {
            return;
        }

        // Team membership shows through the flag alone. The text line is hidden on both paths and
        // is no part of the stack, so no restacking follows.
        if (bar.teamName is { } line)
        {
            if (string.IsNullOrEmpty(name))
            {
                line.Text = "";
            }

            line.Visible = false;
        }

        if (bar.teamFlag is { } flag)
        {
            flag.Visible = !string.IsNullOrEmpty(name);
        }
    }

    [Lua.LuaExport]
    public void SetSpouseName(long uid, string spouseName, byte ringType)
    {
        if (playerInfo.TryGetValue(uid, out var bar))
        {
            // Null is taken as no spouse: the text becomes empty and the line is hidden, which
            // lets the lines above it move down.
            SetLine(bar.spouseName, spouseName ?? "", !string.IsNullOrEmpty(spouseName));
            judeHeadPos(bar);
        }
    }

    [Lua.LuaExport]
    public void SetJieYiName(long uid, string name)
    {
        if (playerInfo.TryGetValue(uid, out var bar))
        {
            SetLine(bar.jieyiName, name ?? "", !string.IsNullOrEmpty(name));
            judeHeadPos(bar);
        }
    }

    [Lua.LuaExport]
    public void SetRingType(long uid, byte ringType)
    {
    }

    [Lua.LuaExport]
    public void SetFourGodKey(long uid, byte fourGodKey) => SetKeyBadge(uid, fourGodKey);

    [Lua.LuaExport]
    public void SetShenYuKey(long uid, byte shenYuKey) => SetKeyBadge(uid, shenYuKey);

    /// <summary>
    /// Both key setters draw on the one fourGodKey badge, so the later call decides what it shows,
    /// and a zero from either hides it. AddHeadInfo calls SetShenYuKey last and skips zeros, so
    /// there a non-zero shenYuKey wins.
    /// </summary>
    private void SetKeyBadge(long uid, byte value)
    {
        if (!playerInfo.TryGetValue(uid, out var bar) || bar.fourGodKey is not { } badge)
        {
            return;
        }

        badge.Visible = value != 0;
        if (value != 0)
        {
            HeadInfo.SetText(badge.GetChild<UiText>("num"), value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    [Lua.LuaExport]
    public void SetChongtian(long uid, byte realm)
    {
        if (!playerInfo.TryGetValue(uid, out var bar) || bar.chongtian is not { } badge)
        {
            return;
        }

        // Realm 0 only hides the badge and leaves its text; realm 3 shows "3重天".
        badge.Visible = realm != 0;
        if (realm != 0)
        {
            HeadInfo.SetText(badge.GetChild<UiText>("text"), realm.ToString(System.Globalization.CultureInfo.InvariantCulture) + "重天");
        }
    }

    [Lua.LuaExport]
    public void SetVip(long uid, byte vip)
    {
        if (!playerInfo.TryGetValue(uid, out var bar) || bar.vip is not { } badge)
        {
            return;
        }

        if (vip == 0)
        {
            badge.Visible = false;
            return;
        }

        badge.Visible = true;
        var flag = badge.GetChild("flag");
        var first = badge.GetChild<UiLoader>("level_0");
        var second = badge.GetChild<UiLoader>("level_1");
        // From 10 up, level_0 holds the tens and level_1 the units: 25 loads "cha-2" and "cha-5".
        // Below 10, level_0 holds the only digit and level_1 is hidden, so 7 loads just "cha-7".
        var tens = vip >= 10;
        if (second is not null)
        {
            second.Visible = tens;
            if (tens)
            {
                second.Url = Item("cha-" + (vip % 10).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        if (flag is not null)
        {
            // With two digits the flag and first digit move left to make room for the second. Both
            // positions are set on each call because a bar can go from one layout to the other.
            flag.X = tens ? 10 : 18;
        }

        if (first is not null)
        {
            first.X = tens ? 26 : 35;
            first.Url = Item("cha-" + (tens ? vip / 10 : vip).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        judeHeadPos(bar);
    }

    [Lua.LuaExport]
    public void SetName(long uid, string name)
    {
        if (playerInfo.TryGetValue(uid, out var bar))
        {
            HeadInfo.SetText(bar.headName, name ?? "");
        }
    }

    [Lua.LuaExport]
    public void SetNameColor(long uid, Colour color)
    {
        if (playerInfo.TryGetValue(uid, out var bar) && bar.headName is { } name)
        {
            name.Colour = color;
        }
    }

    /// <summary>The bar's height over a rider: higher on a tall mount, lower for a companion.</summary>
    [Lua.LuaExport]
    public void SetBillboardHeight(long uid, bool bRide, byte posture)
    {
        if (!playerInfo.TryGetValue(uid, out var bar))
        {
            return;
        }

        // The offset is computed afresh before the 0.6 factor is applied, so repeated calls do not
        // shrink it further. A PLAYER bar with tempID 0 on a posture 1 mount gets 2.2 * 0.6 =
        // 1.32.
        bar.nameOffset = !bRide ? 1f : posture == 1 ? 2.2f : 1.6f;
        if (bar.objectType == EnumType.ObjectType.PLAYER && bar.tempID == 0)
        {
            bar.nameOffset *= 0.6f;
        }
    }

    /// <summary>Shows or drops a buff's icon on a player's or monster's bar; the list shows exactly while it holds icons.</summary>
    public void SetBuffIcon(long uid, int buffID, bool bShow)
    {
        // The player map is asked first and the monster map only if that fails; bars in otherInfo
        // are not searched.
        if ((!playerInfo.TryGetValue(uid, out var bar) && !monsterInfo.TryGetValue(uid, out bar)) || bar.headbuffList is not { } list)
        {
            return;
        }

        if (buffID >= 1)
        {
            // buffDataDic has one icon per buffID, so showing a buff that is already there adds no
            // second icon, and dropping an absent one does nothing.
            if (bar.buffDataDic.TryGetValue(buffID, out var icon))
            {
                if (!bShow)
                {
                    // The icon leaves the list and the dictionary together. An entry left behind
                    // would block the next show of this buff and keep an empty list visible.
                    list.RemoveChildToPool(icon);
                    bar.buffDataDic.Remove(buffID);
                }
            }
            else if (bShow)
            {
                AddBuffIcon(bar, list, buffID);
            }
        }

        // Runs for a buffID below 1 too, which changes no icon and only brings the visibility up
        // to date.
        list.Visible = bar.buffDataDic.Count > 0;
    }

    private static void AddBuffIcon(HeadInfo bar, UiList list, int buffID)
    {
        using var row = HudTables.Row(buffID, HudTables.Buff);
        if (row is null)
        {
            Util.LogError("buffData 配置表没有 buffID: " + buffID.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        var url = Packages.GetItemUrl(IconPackageName, HudTables.Text(row, "ico"));
        // The buff is recorded only once its icon is in the list. If the picture or the item is
        // missing, no entry is made, so a later show of the same buff tries again.
        if (url.Length > 0 && list.AddItemFromPool(url) is { } icon)
        {
            bar.buffDataDic[buffID] = icon;
        }
    }
}
