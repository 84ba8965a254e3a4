/*
 * Start looks up the script manager and the combo box, then subscribes handlers to the box's
 * change, roll-over, roll-out and click events. A value change reaches the script as the option's
 * text and the box's id, while the pointer events pass through Forward with the item's entity. An
 * empty function name switches its event off.
 */
using Morvane.Ui.Display;
using Morvane.Ui.Widgets;

namespace Morvane.Core;

/// <summary>Forwards a drop-down's value change and pointer events to script functions named on the component.</summary>
[Lua.LuaExport]
public sealed class DropDownCallBack : Component
{
    public string mCallBackLuaF = "";
    public string selectItemCall = "";
    public string leaveCall = "";
    public string mClickCall = "";
    public UiComboBox? dropdown;
    public LuaManager? luaStrMgr;

    /// <summary>Reports the selected option's text and the control's id; an unset selection becomes the first option.</summary>
    public void OnValueChange()
    {
        FindLuaManager();
        if (mCallBackLuaF.Length == 0 || dropdown is not { Items.Count: > 0 } box || !luaStrMgr.Exists())
        {
            return;
        }

        if (box.SelectedIndex < 0)
        {
            // Set before Text is read, so the script gets the first option's text: an index of -1
            // becomes 0, while 2 stays 2.
            box.SelectedIndex = 0;
        }

        luaStrMgr.CallFunction(mCallBackLuaF, box.Text, box.Id);
    }

    public void OnPointEnterCall(Entity? target) => Forward(selectItemCall, target);

    public void OnPointExitCall(Entity? target) => Forward(leaveCall, target);

    public void OnClick(Entity? target) => Forward(mClickCall, target);

    protected override void Start()
    {
        FindLuaManager();
        // A box assigned beforehand is kept; if the entity's UI object is not a combo box, nothing
        // is subscribed.
        dropdown ??= Entity.GetUiObject() as UiComboBox;
        if (dropdown is null)
        {
            return;
        }

        dropdown.OnChanged.Add(OnValueChange);
        // Item data that is not a UiObject yields a null target, which Forward drops.
        dropdown.OnItemRollOver.Add(e => OnPointEnterCall((e.Data as UiObject)?.Entity));
        dropdown.OnItemRollOut.Add(e => OnPointExitCall((e.Data as UiObject)?.Entity));
        dropdown.OnItemClick.Add(e => OnClick((e.Data as UiObject)?.Entity));
    }

    private void Forward(string function, Entity? target)
    {
        if (function.Length == 0 || dropdown is not { Items.Count: > 0 } || !luaStrMgr.Exists() || !target.Exists())
        {
            return;
        }

        luaStrMgr.CallFunction(function, target);
    }

    private void FindLuaManager()
    {
        if (!luaStrMgr.Exists())
        {
            luaStrMgr = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua);
        }
    }
}
