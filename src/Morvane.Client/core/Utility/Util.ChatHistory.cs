using System.Text;

namespace Morvane.Core;

public static partial class Util
{
    private const string ChatHistoryFolder = "ChatHistory/";

    private static string ChatHistoryPath => DataPath + ChatHistoryFolder;

    /// <summary>Writes a chat-history script file, replacing one of that name.</summary>
    /// <exception cref="ArgumentException">The name leads out of the chat-history folder.</exception>
    [Lua.LuaExport]
    public static void WriteLuaFile(string fileName, string luaTb)
    {
        // Names come from chat partners; one that climbs out of the folder writes nothing.
        if (!IsContainedPath(fileName))
        {
            throw new ArgumentException("A chat-history file name must stay inside its folder: " + fileName, nameof(fileName));
        }

        var path = ChatHistoryPath + fileName + ".lua";
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (File.Exists(path))
        {
            File.Delete(path);
        }

        File.WriteAllText(path, luaTb, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    /// <summary>Whether a chat-history file exists; a missing one is created empty, so the next answer is true.</summary>
    /// <exception cref="ArgumentException">The path lies outside the chat-history folder.</exception>
    [Lua.LuaExport]
    public static bool IsExistLuaFile(string filePath)
    {
        Directory.CreateDirectory(ChatHistoryPath);
        var full = Path.GetFullPath(filePath);
        if (!full.StartsWith(Path.GetFullPath(ChatHistoryPath), StringComparison.Ordinal))
        {
            throw new ArgumentException("A chat-history file must lie in its folder: " + filePath, nameof(filePath));
        }

        if (File.Exists(full))
        {
            return true;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.Create(full).Dispose();
        return false;
    }
}
