using Morvane.Engine.Device;
using Morvane.Ui.Display;

namespace Morvane.Services;

/// <summary>
/// Battery and signal strength as cells in the main HUD, read from the phone's native plugin and refreshed every
/// <see cref="frequencyOfPerSecond"/> seconds on mobile platforms while the main view is visible.
/// </summary>
[Lua.LuaExport]
public sealed class DeviceInfoManager : Core.Manager
{
    private const string RefreshName = "Refresh";

    [Lua.LuaExport] public int frequencyOfPerSecond = 2;
    [Lua.LuaExport] public int batteryMaxCell = 5;
    [Lua.LuaExport] public int signalMaxCell = 3;

    public UiComponent? mainView;
    public UiController? batteryCtrl;
    public UiController? signalCtrl;

    private bool IsMobile => Runtime.Device().IsMobile;

    /// <summary>Binds the indicators of the main view and, on mobile platforms, starts the refresh once.</summary>
    [Lua.LuaExport]
    public void Runing(UiComponent? view)
    {
        if (view is not null)
        {
            mainView = view;
            batteryCtrl = view.GetChild<UiComponent>("batteryInfo")?.GetController("batteryCtrl");
            signalCtrl = view.GetChild<UiComponent>("signalInfo")?.GetController("signalCtrl");
        }

        if (IsMobile && !IsInvoking(RefreshName))
        {
            Invoke(RefreshName, Refresh, 1f, frequencyOfPerSecond);
        }
    }

    [Lua.LuaExport]
    public int GetBatteryCellNum()
    {
        if (!IsMobile)
        {
            return batteryMaxCell;
        }

        var width = 100 / Math.Clamp(batteryMaxCell, 1, 100);
        return (int)Math.Ceiling(GetBatteryLevel() / width);
    }

    [Lua.LuaExport]
    public int GetNetworkSignalCellNum()
    {
        if (!IsMobile)
        {
            return signalMaxCell;
        }

        return Runtime.Device().Network.Current switch
        {
            Reachability.ViaLocalNetwork => GetWIFISignalStrength(),
            Reachability.ViaCarrier => TeleCells(GetTeleSignalStrength()),
            _ => signalMaxCell,
        };
    }

    [Lua.LuaExport]
    public float GetBatteryLevel() => CallStatic("GetBattery", "BatteryLevel", []);

    [Lua.LuaExport]
    public int GetWIFISignalStrength() => IsMobile ? CallStatic("GetWIFIRssi", "GetWIFISignalStrength", []) : 0;

    [Lua.LuaExport]
    public int GetTeleSignalStrength() => IsMobile ? CallStatic("GetWIFIRssi", "GetTeleSignalStrength", []) : 0;

    /// <summary>A static integer method of a plugin class; 0, with a warning, on any failure.</summary>
    [Lua.LuaExport]
    public int CallStatic(string className, string methodName, object?[] args)
    {
        if (string.IsNullOrEmpty(className) || string.IsNullOrEmpty(methodName))
        {
            return 0;
        }

        try
        {
            return LocalNativePlugin.Current.CallStatic(LocalNativePlugin.Package + className, methodName, args);
        }
        catch (Exception ex) when (ex is MissingMemberException or InvalidOperationException or ArgumentException)
        {
            Core.Util.LogWarning(ex.Message);
            return 0;
        }
    }

    /// <summary>Cells for a carrier signal in dBm: above −85 three, down to −114 two, down to −139 one.</summary>
    internal static int TeleCells(int dbm) => dbm switch
    {
        > -85 => 3,
        > -115 => 2,
        > -140 => 1,
        _ => 0,
    };

    /// <summary>Each indicator shows its cells as the page of that index of its controller.</summary>
    private void Refresh()
    {
        if (mainView is not { Visible: true, IsDisposed: false })
        {
            return;
        }

        batteryCtrl?.SelectedIndex = Math.Min(batteryMaxCell, GetBatteryCellNum());
        signalCtrl?.SelectedIndex = Math.Min(signalMaxCell, GetNetworkSignalCellNum());
    }
}
