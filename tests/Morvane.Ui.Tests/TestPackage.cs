/*
 * Gives the UI tests a complete content package on disk. WriteTo puts the JSON and the six
 * pictures it refers to under one folder and returns that folder, so the call can be used directly
 * as an argument. PngWriter encodes the pictures from small pixel formulas, and Edge draws the
 * borders of three of them. Picture file names occur both in the JSON and in WriteTo and must be
 * changed together.
 */
namespace Morvane.Ui.Tests;

/// <summary>A small package written to a folder as JSON and pictures, as content authors make them.</summary>
internal static class TestPackage
{
    public const string Json = """
    {
      "name": "BoxTip",
      "items": {
        "frame": { "type": "image", "file": "pictures/frame.png", "grid": [8, 8, 8, 8] },
        "btn_up": { "type": "image", "file": "pictures/btn_up.png", "grid": [6, 6, 6, 6] },
        "btn_down": { "type": "image", "file": "pictures/btn_down.png", "grid": [6, 6, 6, 6] },
        "bar": { "type": "image", "file": "pictures/bar.png" },
        "n1": { "type": "image", "file": "pictures/n1.png" },
        "n2": { "type": "image", "file": "pictures/n2.png" },
        "number1": { "type": "font", "glyphs": { "1": "n1", "2": "n2" }, "spacing": 1 },
        "Button": {
          "type": "component", "width": 160, "height": 56, "extension": "button",
          "controllers": [ { "name": "button", "pages": ["up", "down", "over", "selectedOver"] } ],
          "children": [
            { "type": "image", "name": "up", "src": "btn_up", "width": 160, "height": 56,
              "gear": { "controller": "button", "pages": [0, 2] },
              "relations": [ { "types": ["size"] } ] },
            { "type": "image", "name": "down", "src": "btn_down", "width": 160, "height": 56,
              "gear": { "controller": "button", "pages": [1, 3] },
              "relations": [ { "types": ["size"] } ] },
            { "type": "text", "name": "title", "width": 160, "height": 56, "autoSize": "none", "size": 26,
              "color": "#FFFFFF", "align": "center", "valign": "middle", "outline": { "width": 1, "color": "#203040" },
              "relations": [ { "types": ["size"] } ] }
          ]
        },
        "Bar": {
          "type": "component", "width": 300, "height": 24, "extension": "progressBar",
          "progressBar": { "max": 100, "value": 0 },
          "children": [
            { "type": "image", "name": "bar", "src": "bar", "width": 300, "height": 24 },
            { "type": "image", "name": "flag", "src": "n1", "x": -8 }
          ]
        },
        "Item": {
          "type": "component", "width": 100, "height": 30,
          "children": [ { "type": "text", "name": "title", "size": 18 } ]
        },
        "ComboItem": {
          "type": "component", "width": 200, "height": 32, "extension": "button",
          "controllers": [ { "name": "button", "pages": ["up", "down", "over", "selectedOver"] } ],
          "children": [ { "type": "text", "name": "title", "size": 20, "color": "#FFFFFF" } ]
        },
        "ComboPopup": {
          "type": "component", "width": 200, "height": 100,
          "children": [
            { "type": "image", "name": "bg", "src": "frame", "width": 200, "height": 100, "relations": [ { "types": ["size"] } ] },
            { "type": "list", "name": "list", "width": 200, "height": 100, "defaultItem": "ComboItem" }
          ]
        },
        "Combo": {
          "type": "component", "width": 200, "height": 36, "extension": "comboBox",
          "comboBox": { "dropdown": "ComboPopup", "items": ["简单", "普通", "困难"], "selected": -1, "visibleItemCount": 5 },
          "controllers": [ { "name": "button", "pages": ["up", "down", "over"] } ],
          "children": [
            { "type": "image", "name": "bg", "src": "btn_up", "width": 200, "height": 36 },
            { "type": "text", "name": "title", "x": 8, "y": 4, "size": 22, "color": "#FFFFFF" }
          ]
        },
        "Main": {
          "type": "component", "width": 600, "height": 360, "batching": true,
          "controllers": [ { "name": "MessageBoxType", "pages": ["0", "1", "2", "3", "4", "5"], "selected": 0 } ],
          "children": [
            { "type": "image", "name": "bg", "src": "frame", "width": 600, "height": 360, "relations": [ { "types": ["size"] } ] },
            { "type": "text", "name": "title", "x": 20, "y": 16, "size": 30, "bold": true, "color": "#FFE9A0", "text": "更新提示" },
            { "type": "text", "name": "txtContent", "x": 40, "y": 80, "width": 520, "height": 150, "autoSize": "height",
              "size": 24, "color": "#FFFFFF",
              "text": "当前网络异常，建议确认网络通畅后重试！[color=#FF6060]Network lost[/color] 1234567890" },
            { "type": "component", "name": "btnOK", "src": "Button", "x": 80, "y": 270, "title": "确定",
              "gear": { "controller": "MessageBoxType", "pages": [0, 1, 3, 5] } },
            { "type": "component", "name": "btnCancle", "src": "Button", "x": 360, "y": 270, "title": "取消",
              "gear": { "controller": "MessageBoxType", "pages": [1, 2, 4, 5] } },
            { "type": "component", "name": "pb", "src": "Bar", "x": 150, "y": 240, "visible": false },
            { "type": "list", "name": "list", "x": 620, "y": 0, "width": 100, "height": 200, "defaultItem": "Item", "lineGap": 4 },
            { "type": "loader", "name": "icon", "x": 540, "y": 10, "width": 40, "height": 40, "url": "ui://BoxTip/n2", "fill": "scale", "align": "center" },
            { "type": "text", "name": "num", "x": 500, "y": 10, "font": "ui://BoxTip/number1", "size": 20, "text": "12", "color": "#FF4848" }
          ],
          "transitions": [
            { "name": "tShow", "items": [
              { "time": 0, "target": "", "property": "alpha", "duration": 0.2, "from": 0, "to": 1 },
              { "time": 0, "target": "title", "property": "xy", "duration": 0.4, "from": [20, -40], "to": [20, 16], "ease": "quadOut" },
              { "time": 0.4, "target": "title", "property": "scale", "to": [1.2, 1.2] }
            ] }
          ]
        }
      }
    }
    """;

    /// <summary>Writes the package into <paramref name="folder"/> and gives the folder back.</summary>
    public static string WriteTo(string folder)
    {
        // Also creates the folder itself if it is missing, and has to come first because the file
        // writes below do not create directories.
        Directory.CreateDirectory(Path.Combine(folder, "pictures"));
        // Written as UTF-8, which keeps the Chinese texts intact; an existing package.json is
        // overwritten.
        File.WriteAllText(Path.Combine(folder, "package.json"), Json);
        // A border 3 pixels wide, narrower than the 8 in the item's grid, around a slightly
        // transparent fill (alpha 235). The casts make both arms tuples of bytes, as the pixel
        // callback must return.
        PngWriter.Write(Path.Combine(folder, "pictures", "frame.png"), 32, 32, (x, y) =>
            Edge(x, y, 32, 3) ? ((byte)230, (byte)190, (byte)90, (byte)255) : ((byte)28, (byte)36, (byte)58, (byte)235));
        PngWriter.Write(Path.Combine(folder, "pictures", "btn_up.png"), 24, 24, (x, y) =>
            Edge(x, y, 24, 2) ? ((byte)250, (byte)230, (byte)170, (byte)255) : ((byte)60, (byte)120, (byte)200, (byte)255));
        // Same size and border as btn_up with a darker fill, so only the inside differs between
        // the two button states.
        PngWriter.Write(Path.Combine(folder, "pictures", "btn_down.png"), 24, 24, (x, y) =>
            Edge(x, y, 24, 2) ? ((byte)250, (byte)230, (byte)170, (byte)255) : ((byte)30, (byte)70, (byte)130, (byte)255));
        // Green rises by one per row from 160 to 183; the cast to byte would wrap round if the
        // height went beyond 96 rows.
        PngWriter.Write(Path.Combine(folder, "pictures", "bar.png"), 8, 24, (_, y) => ((byte)80, (byte)(160 + y), (byte)90, (byte)255));
        // A white vertical bar in columns 4 to 7 of 12, over the full height, on full
        // transparency.
        PngWriter.Write(Path.Combine(folder, "pictures", "n1.png"), 12, 20, (x, _) => x is >= 4 and < 8 ? ((byte)255, (byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0));
        // White rows 0 to 3 and 16 to 19 form the top and bottom strokes. Between them, rows 4 to
        // 9 are white in columns 10 to 13 and rows 10 to 15 in columns 0 to 3.
        PngWriter.Write(Path.Combine(folder, "pictures", "n2.png"), 14, 20, (x, y) => y < 4 || y >= 16 || (y < 10 ? x >= 10 : x < 4) ? ((byte)255, (byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0));
        return folder;
    }

    /// <summary>
    /// True within width pixels of any side of a square picture, as size serves both axes. With
    /// size 32 and width 3, columns and rows 0 to 2 and 29 to 31 are the border.
    /// </summary>
    private static bool Edge(int x, int y, int size, int width) => x < width || y < width || x >= size - width || y >= size - width;
}
