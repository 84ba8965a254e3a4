/*
 * Carries one facade notification: a name and body given at construction, and a type that stays
 * null until a caller sets it. ToString prints a null body or type as the word "null".
 */
namespace Morvane.Core;

[Lua.LuaExport]
public class Message : IMessage
{
    public string m_name;
    public string? m_type;
    public object? m_body;

    public Message(string name, object? body)
    {
        m_name = name;
        m_body = body;
    }

    [Lua.LuaExport]
    public virtual string Name => m_name;

    [Lua.LuaExport]
    public virtual object? Body
    {
        get => m_body;
        set => m_body = value;
    }

    [Lua.LuaExport]
    public virtual string? Type
    {
        get => m_type;
        set => m_type = value;
    }

    public override string ToString() =>
        "Notification Name: " + Name + "\nBody:" + (Body?.ToString() ?? "null") + "\nType:" + (Type ?? "null");
}
