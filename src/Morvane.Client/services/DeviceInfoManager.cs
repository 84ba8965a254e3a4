using Morvane.Engine.Device;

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

    /// <summary>The main HUD view that the scripts handed in, and whether it is shown.</summary>
    public IIndicatorView? mainView;

    private bool IsMobile => Runtime.Device().IsMobile;

    /// <summary>Binds the indicators of the view and, on mobile platforms, starts the refresh once.</summary>
    public void Runing(IIndicatorView? view)
    {
        if (view is not null)
        {
            mainView = view;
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

    private void Refresh()
    {
        if (mainView is not { Visible: true } view)
        {
            return;
        }

        view.ShowBattery(Math.Min(batteryMaxCell, GetBatteryCellNum()));
        view.ShowSignal(Math.Min(signalMaxCell, GetNetworkSignalCellNum()));
    }
}

/// <summary>The HUD view with the two indicators: each shows a number of cells as the page of its controller.</summary>
public interface IIndicatorView
{
    bool Visible { get; }

    /// <summary>Selects the page of "batteryCtrl" on the child "batteryInfo".</summary>
    void ShowBattery(int cells);

    /// <summary>Selects the page of "signalCtrl" on the child "signalInfo".</summary>
    void ShowSignal(int cells);
}
