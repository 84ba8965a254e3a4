/*
 * Converts loosely typed script values to numbers, and produces time stamps, MD5 digests, Base64
 * text, size labels and bit flags. Number parsing and formatting use the invariant culture, so
 * results do not shift with the device's language. Both MD5 routes end in Hex, which gives
 * lowercase digits.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Morvane.Core;

public static partial class Util
{
    [Lua.LuaExport]
    public static string GetTimeStamp(bool bflag)
    {
        var since = DateTime.UtcNow - DateTime.UnixEpoch;
        // True gives whole seconds and false milliseconds; the rounding below can land just ahead
        // of the clock, whereas GetTime truncates.
        var total = bflag ? since.TotalSeconds : since.TotalMilliseconds;
        return Math.Round(total, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);
    }

    [Lua.LuaExport]
    public static long GetTime() => (long)(DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    [Lua.LuaExport]
    public static string md5(string source) => Hex(MD5.HashData(Encoding.UTF8.GetBytes(source))).PadLeft(32, '0');

    [Lua.LuaExport]
    public static string HashToMD5Hex(string sourceStr) => md5(sourceStr);

    /// <summary>The file's MD5 as 32 lowercase hexadecimal digits.</summary>
    [Lua.LuaExport]
    public static string md5file(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            return Hex(MD5.HashData(stream));
        }
        catch (Exception ex)
        {
            // Any failure surfaces as an IOException with the cause kept inside, so callers catch
            // one type.
            throw new IOException("md5file() fail, error:" + ex.Message, ex);
        }
    }

    [Lua.LuaExport]
    public static string Encode(string message) => Convert.ToBase64String(Encoding.UTF8.GetBytes(message));

    [Lua.LuaExport]
    public static string Decode(string message) => Encoding.UTF8.GetString(Convert.FromBase64String(message));

    /// <summary>
    /// Text must be a whole number, so "3.7" throws, while other values round half to even: 2.5
    /// gives 2 and 3.5 gives 4. Null gives 0.
    /// </summary>
    [Lua.LuaExport]
    public static int Int(object o) => o switch
    {
        string s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture),
        _ => (int)Math.Round(Convert.ToDouble(o, CultureInfo.InvariantCulture), MidpointRounding.ToEven),
    };

    /// <summary>
    /// A long is returned untouched because a detour through double loses exactness beyond 2^53.
    /// </summary>
    [Lua.LuaExport]
    public static long Long(object o) => o switch
    {
        string s => long.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture),
        long l => l,
        _ => (long)Math.Round(Convert.ToDouble(o, CultureInfo.InvariantCulture), MidpointRounding.ToEven),
    };

    [Lua.LuaExport]
    public static float Float(object o) =>
        (float)Math.Round(Convert.ToDouble(o, CultureInfo.InvariantCulture), 2, MidpointRounding.ToEven);

    public static int ParseEnumToInt<T>(T enumIndex)
        where T : struct, Enum => Convert.ToInt32(enumIndex, CultureInfo.InvariantCulture);

    [Lua.LuaExport]
    public static int Random(int min, int max) => Runtime.Current.Random.Next(min, max);

    [Lua.LuaExport]
    public static float Random(float min, float max) => min + (float)Runtime.Current.Random.NextDouble() * (max - min);

    /// <summary>
    /// Keeps what follows the last underscore: "a_b_12" gives "12", and text without one comes back
    /// whole.
    /// </summary>
    [Lua.LuaExport]
    public static string Uid(string uid)
    {
        var at = uid.LastIndexOf('_');
        return at < 0 ? uid : uid[(at + 1)..];
    }

    /// <summary>
    /// Signs and decimal points fail, but characters such as "½" pass, so true does not guarantee
    /// that Int can parse the text.
    /// </summary>
    [Lua.LuaExport]
    public static bool IsNumeric(string? str) => !string.IsNullOrEmpty(str) && str.All(char.IsNumber);

    [Lua.LuaExport]
    public static int CalcStringCount(string str) => Encoding.Default.GetByteCount(str);

    /// <summary>
    /// Each unit starts exactly at its power of 1024: 1023 gives "1023.00 B" and 1536 gives "1.50
    /// KB".
    /// </summary>
    [Lua.LuaExport]
    public static string CountSize(long Size) => Size switch
    {
        < 1024 => Size.ToString("0.00", CultureInfo.InvariantCulture) + " B",
        < 1048576 => (Size / 1024.0).ToString("0.00", CultureInfo.InvariantCulture) + " KB",
        < 1073741824 => (Size / 1048576.0).ToString("0.00", CultureInfo.InvariantCulture) + " MB",
        _ => (Size / 1073741824.0).ToString("0.00", CultureInfo.InvariantCulture) + " G",
    };

    [Lua.LuaExport]
    public static bool HasFlag(int value, int pos) => (value & (1 << (pos % 32))) > 0;

    [Lua.LuaExport]
    public static int InsertFlag(int value, int pos) => pos < 32 ? value | (1 << pos) : value;

    /// <summary>
    /// The range test must come first: HasFlag wraps positions, so 32 would otherwise clear bit 0.
    /// RemoveFlag(6, 1) gives 4.
    /// </summary>
    [Lua.LuaExport]
    public static int RemoveFlag(int value, int pos) => pos < 32 && HasFlag(value, pos) ? value & ~(1 << pos) : value;

    private static string Hex(byte[] digest) => Convert.ToHexStringLower(digest);
}
