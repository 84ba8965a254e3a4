/*
 * Checks how DeviceInfoManager turns raw battery and signal readings into cell counts and shows
 * them on a view's controllers. Device() builds a manager, the local plugin whose readings a test
 * sets, and a view with both indicators. Time passes only when a test steps the run, so the
 * refresh timer can be checked to a fraction of a second. The desktop test makes its own run with
 * default options to get the values used off the phone.
 */
using Morvane.Engine.Device;
using Morvane.Services;
using Morvane.Ui.Display;

namespace Morvane.Client.Tests.Services;

public sealed class DeviceTests : IDisposable
{
    private readonly TestRun run = new(new RuntimeOptions { Platform = PlatformKind.Android });

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The cases sit on both sides of each threshold: -84 gives 3 cells, -85 to -114 give 2, -115
    /// to -139 give 1, and -140 gives 0. A boundary value belongs to the lower count.
    /// </summary>
    [Theory]
    [InlineData(-84, 3)]
    [InlineData(-85, 2)]
    [InlineData(-86, 2)]
    [InlineData(-95, 2)]
    [InlineData(-105, 2)]
    [InlineData(-114, 2)]
    [InlineData(-115, 1)]
    [InlineData(-116, 1)]
    [InlineData(-139, 1)]
    [InlineData(-140, 0)]
    [InlineData(0, 3)]
    public void Carrier_signal_cells(int dbm, int cells)
    {
        var (device, plugin, _) = Device();
        run.Runtime.Device().Network.Setting = Reachability.ViaCarrier;
        plugin.TeleSignal = dbm;
        Assert.Equal(cells, device.GetNetworkSignalCellNum());
    }

    /// <summary>
    /// The points fit a share of five cells rounded up: level 20 is exactly 1 cell, and 21 is 1.05
    /// and so 2. Only level 0 shows an empty battery.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(20, 1)]
    [InlineData(21, 2)]
    [InlineData(81, 5)]
    [InlineData(100, 5)]
    public void Battery_cells(int level, int cells)
    {
        var (device, plugin, _) = Device();
        plugin.BatteryLevel = level;
        Assert.Equal(cells, device.GetBatteryCellNum());
    }

    [Fact]
    public void The_refresh_starts_after_a_second_repeats_while_shown_and_clamps_the_wifi_value()
    {
        var (device, plugin, view) = Device();
        run.Runtime.Device().Network.Setting = Reachability.ViaLocalNetwork;
        plugin.WifiSignal = 7;
        device.Runing(view);
        device.Runing(view);
        var signal = device.signalCtrl!;
        var battery = device.batteryCtrl!;
        // The two steps add up to 1.1 seconds, so the first refresh falls between them. The page
        // is then 3 although the plugin reports 7, while GetNetworkSignalCellNum still returns the
        // raw 7: the limit applies only to what is shown.
        run.StepSeconds(0.9f);
        Assert.Equal(0, signal.SelectedIndex);
        run.StepSeconds(0.2f);
        Assert.Equal(3, signal.SelectedIndex);
        Assert.Equal(5, battery.SelectedIndex);
        Assert.Equal(7, device.GetNetworkSignalCellNum());

        // The timer survives a hidden view but leaves the page alone. Each 2.1 second step is just
        // longer than the 2 second period, so the new reading appears once the view is back,
        // without another Runing call.
        view.Visible = false;
        plugin.WifiSignal = 1;
        run.StepSeconds(2.1f);
        Assert.Equal(3, signal.SelectedIndex);
        view.Visible = true;
        run.StepSeconds(2.1f);
        Assert.Equal(1, signal.SelectedIndex);
    }

    [Fact]
    public void Off_the_phone_the_indicators_are_full_and_nothing_is_scheduled()
    {
        using var desktop = new TestRun();
        var device = new Entity("GameManager").AddComponent<DeviceInfoManager>();
        device.Runing(Indicators());
        Assert.False(device.IsInvoking("Refresh"));
        Assert.Equal((5, 3, 0), (device.GetBatteryCellNum(), device.GetNetworkSignalCellNum(), device.GetTeleSignalStrength()));
        // An unknown or empty class name yields 0 and does not throw.
        Assert.Equal(0, device.CallStatic("NoSuchClass", "Nothing", []));
        Assert.Equal(0, device.CallStatic("", "BatteryLevel", []));
    }

    [Fact]
    public void The_scripts_read_the_indicators_and_call_the_plugin()
    {
        var (device, plugin, view) = Device();
        run.Runtime.Device().Network.Setting = Reachability.ViaCarrier;
        (plugin.BatteryLevel, plugin.WifiSignal, plugin.TeleSignal) = (41, 2, -90);
        using var lua = new Lua.LuaState();
        Client.LuaExports.Register(lua);
        lua.SetGlobal("device", device);
        lua.SetGlobal("view", view);
        var seen = lua.DoStringResults("""
            device.batteryMaxCell = 4
            device:Runing(view)
            return table.concat({ device:GetBatteryCellNum(), device:GetNetworkSignalCellNum(), device:GetBatteryLevel(),
              device:GetWIFISignalStrength(), device:GetTeleSignalStrength(), device:CallStatic("GetBattery", "BatteryLevel", {}),
              device:CallStatic("NoSuchClass", "Nothing", {}), device.frequencyOfPerSecond, device.signalMaxCell }, " ")
            """)[0];
        // With batteryMaxCell lowered to 4, level 41 is 1.64 cells and rounds up to 2. The second
        // 2 is the carrier reading of -90 in cells, and the closing 2 and 3 are the default
        // refresh period and signal maximum.
        Assert.Equal("2 2 41 2 -90 41 0 2 3", seen);
        Assert.Same(view, device.mainView);
        Assert.True(device.IsInvoking("Refresh"));
    }

    private (DeviceInfoManager Device, LocalNativePlugin Plugin, UiComponent View) Device()
    {
        var device = new Entity("GameManager").AddComponent<DeviceInfoManager>();
        return (device, (LocalNativePlugin)LocalNativePlugin.Current, Indicators());
    }

    /// <summary>A main view with the two indicators, each a child whose controller has a page per cell count.</summary>
    private static UiComponent Indicators()
    {
        var view = new UiComponent { Name = "MainView" };
        foreach (var (child, controller) in new[] { ("batteryInfo", "batteryCtrl"), ("signalInfo", "signalCtrl") })
        {
            var indicator = new UiComponent { Name = child };
            // Page index and cell count are the same number, so tests can compare SelectedIndex
            // with a count directly.
            indicator.AddController(new UiController(controller, ["0", "1", "2", "3", "4", "5"]));
            view.AddChild(indicator);
        }

        return view;
    }
}
