using Morvane.Lua;
using Morvane.Ui.Display;
using Morvane.Ui.Widgets;

namespace Morvane.Core;

/// <summary>The engine and UI-toolkit members the scripts use, exported beside the client's own classes.</summary>
[LuaExportType(typeof(Entity), "Name", "SetActive", "ActiveSelf")]
[LuaExportType(typeof(UiObject), "Name", "Visible", "X", "Y", "Width", "Height", "ScaleX", "ScaleY", "SetScale", "Alpha", "OnClick", "Dispose")]
[LuaExportType(typeof(UiComponent), "GetChild", "GetChildByPath", "GetController", "NumChildren")]
[LuaExportType(typeof(UiText), "Text")]
[LuaExportType(typeof(UiTextInput), "Text")]
[LuaExportType(typeof(UiButton), "Title", "Selected")]
[LuaExportType(typeof(UiProgressBar), "Value", "Max")]
[LuaExportType(typeof(UiController), "SelectedIndex", "PageCount")]
[LuaExportType(typeof(UiEventListener), "Add", "Set", "Clear")]
[LuaExportType(typeof(UiModelHolder), "SetModel", "Model")]
internal static class ToolkitExports
{
}
