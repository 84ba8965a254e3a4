namespace Morvane.Services;

/// <summary>The phone's native plugin: static integer methods of its classes, by class and method name.</summary>
public interface INativePlugin
{
    /// <summary>The method's result; throws when the class or the method does not exist.</summary>
    int CallStatic(string fullClassName, string methodName, object?[] args);
}

/// <summary>
/// The stand-in for the phone's plugin, with fixed readings: a full battery, a Wi-Fi value of 3 and −80 dBm on the
/// carrier network. Tests set other readings.
/// </summary>
public sealed class LocalNativePlugin : INativePlugin
{
    public const string Package = "com.example.mirt.androidnative.";

    public static INativePlugin Current => Runtime.Current.Local<INativePlugin>(static _ => new LocalNativePlugin());

    public int BatteryLevel { get; set; } = 100;

    public int WifiSignal { get; set; } = 3;

    public int TeleSignal { get; set; } = -80;

    public int CallStatic(string fullClassName, string methodName, object?[] args) => (fullClassName, methodName) switch
    {
        (Package + "GetBattery", "BatteryLevel") => BatteryLevel,
        (Package + "GetWIFIRssi", "GetWIFISignalStrength") => WifiSignal,
        (Package + "GetWIFIRssi", "GetTeleSignalStrength") => TeleSignal,
        _ => throw new MissingMethodException(fullClassName, methodName),
    };
}
