using Morvane.Hud;
using Morvane.Ui;
using Morvane.Ui.Display;
using Morvane.Ui.Widgets;

namespace Morvane.Core;

public static partial class Util
{
    /// <summary>Sizes a UI object to the root and keeps it so, placed over the root's top left.</summary>
    [Lua.LuaExport]
    public static void SetGObjectFullScreen(UiObject? obj)
    {
        if (obj is null || obj.IsDisposed)
        {
            return;
        }

        var root = Stage.Of(obj.Runtime).Root;
        obj.SetSize(root.Width, root.Height);
        var above = 0f;
        for (var p = obj.Parent; p is not null && p != root; p = p.Parent)
        {
            above += p.Y;
        }

        obj.SetXY(obj.Parent?.X ?? 0f, -above);
        obj.AddRelation(root, RelationType.Size);
    }

    [Lua.LuaExport]
    public static void ChangGObjectFilter(UiObject? obj, float v1, float v2, float v3, float v4)
    {
        if (obj is null || obj.IsDisposed || obj.Filter is not { } filter)
        {
            return;
        }

        filter.Reset();
        filter.AdjustBrightness(v1);
        filter.AdjustContrast(v2);
        filter.AdjustSaturation(v3);
        filter.AdjustHue(v4);
    }

    /// <summary>Whether a text field on the stage has the focus, so that the keys pressed now are typing.</summary>
    [Lua.LuaExport]
    public static bool IsTyping() => Stage.Of(Runtime.Current).Focus is UiTextInput { Editable: true, OnStage: true };

    /// <summary>Clicks a button from code: its pressed look when asked, then its click listeners once.</summary>
    [Lua.LuaExport]
    public static void ClickCall(UiButton? btn, bool effect)
    {
        if (btn is null || btn.IsDisposed)
        {
            return;
        }

        btn.FireClick(effect);
        btn.OnClick.Call();
    }

    [Lua.LuaExport]
    public static void ToggleUISound(bool isOpen)
    {
        if (Stage.Current.CameraObject.GetComponent<Engine.Audio.AudioSource>() is { } source)
        {
            source.Enabled = isOpen;
        }
    }

    /// <summary>Applies a design resolution when its match mode differs from the one in use.</summary>
    [Lua.LuaExport]
    public static void SetContentScaleFactor(int designResolutionX, int designResolutionY, int screenMatchMode)
    {
        var stage = Stage.Current;
        var mode = (ScreenMatchMode)screenMatchMode;
        if (stage.ContentScale.MatchMode != mode)
        {
            stage.SetContentScale(designResolutionX, designResolutionY, mode);
        }
    }

    /// <summary>Puts the stick, tap input and fps and ping watch on the main view, once.</summary>
    [Lua.LuaExport]
    public static void AddJoyjstick(UiComponent? viewObj)
    {
        if (viewObj is null || viewObj.IsDisposed || viewObj.Entity.GetComponent<JoyStick>() is not null)
        {
            return;
        }

        viewObj.Entity.AddComponent<JoyStick>().Init(viewObj);
    }

    /// <summary>Unbinds the view's stick; the component stays, so a later add does nothing.</summary>
    [Lua.LuaExport]
    public static void RemoveJoyjstick(UiComponent? viewObj)
    {
        if (viewObj is not null && !viewObj.IsDisposed && viewObj.Entity.GetComponent<JoyStick>() is { } stick)
        {
            stick.TearDown();
        }
    }
}
