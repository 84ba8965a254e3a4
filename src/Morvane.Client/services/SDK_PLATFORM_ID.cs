/*
 * Identifies the channel a build belongs to; SdkManager compares its platformId with these values
 * to skip SDK calls or pick a scene.
 */
namespace Morvane.Services;

/// <summary>The build's channel id.</summary>
[Lua.LuaExport]
public enum SDK_PLATFORM_ID
{
    PLATFORM_LOCAL = 1,
    PLATFORM_LOCAL_VN = 2,
    PLATFORM_LOCAL_TW = 3,
    PLATFORM_STORE_VN = 11,
    CHANNEL_110 = 110,
    CHANNEL_111 = 111,
    CHANNEL_112 = 112,
    CHANNEL_113 = 113,
    CHANNEL_114 = 114,
    CHANNEL_115 = 115,
    CHANNEL_116 = 116,
    CHANNEL_117 = 117,
    CHANNEL_118 = 118,
    CHANNEL_119 = 119,
}
