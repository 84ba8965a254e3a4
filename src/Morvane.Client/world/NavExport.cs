using System.Globalization;
using System.Text;
using Morvane.Engine.Navigation;
using Morvane.Engine.Rendering;

namespace Morvane.World;

/// <summary>
/// A map-making tool: samples the navigation mesh on a grid and writes a walkability mask and a height grid named
/// after its object, laying a green (walkable) or red marker on every cell.
/// </summary>
public sealed class NavExport : Component
{
    public const string MarkerResource = "NavTest";
    public const string ColourProperty = "_Color";
    private const int TopSearchHeight = 29;
    private const string HeaderEnd = "\r\n";
    private static readonly Colour Walkable = new(0, 1, 0, 1);
    private static readonly Colour Blocked = new(1, 0, 0, 1);

    public Vector3 leftUpStart;
    public float accuracy = 1f;
    public int height = 30;
    public int wide = 30;
    private Entity? root;
    private readonly List<Entity> objs = [];
    public int maxRayHeight = 100;

    /// <summary>Where the two files go; the name is put straight after it, so it ends with a separator.</summary>
    public string exportFolder = "";

    /// <summary>Told after each row of either file: the row done and the rows in all.</summary>
    public Action<int, int>? onRow;

    /// <summary>Markers made so far; hidden ones wait for the next export.</summary>
    public IReadOnlyList<Entity> Markers => objs;

    public void Exp()
    {
        exportPoint(leftUpStart, wide, height, accuracy);
        exportHeight(leftUpStart, wide, height, accuracy);
    }

    /// <summary>Walkable and the surface height: the first of the heights from far below the grid up to 29 above that finds the mesh within 1 unit.</summary>
    private (bool Walkable, float Height) Cell(Vector3 startPos, int i, int k, float step)
    {
        for (var h = -maxRayHeight; h <= TopSearchHeight; h++)
        {
            var p = startPos + new Vector3(k * step, h, -i * step);
            if (NavMesh.SamplePosition(p, out var hit, 1f))
            {
                return (true, hit.position.Y);
            }
        }

        return (false, 0f);
    }

    public void exportPoint(Vector3 startPos, int x, int y, float accuracy)
    {
        if (!root.Exists())
        {
            root = new Entity("Cube");
            root.AddComponent<MeshRenderer>().Mesh = Shapes.Box(Vector3.One);
        }

        ClearObjs();
        var marker = Runtime.BuiltIn().Load<Template>(MarkerResource);
        var text = new StringBuilder();
        text.Append("{\"startPos\":{\"x\":").Append(G(startPos.X)).Append(",\"y\":").Append(G(startPos.Y))
            .Append(",\"z\":").Append(G(startPos.Z)).Append("},").Append(HeaderEnd);
        text.Append("\"otherData\":{\"height\":").Append(I(y)).Append(",\"wide\":").Append(I(x))
            .Append(",\"accuracy\":").Append(G(accuracy)).Append("},").Append(HeaderEnd);
        text.Append("\"mask\":").Append(HeaderEnd).Append('[');
        for (var i = 0; i < y; i++)
        {
            text.Append('[');
            for (var k = 0; k < x; k++)
            {
                var (walkable, _) = Cell(startPos, i, k, accuracy);
                if (marker is not null)
                {
                    Mark(marker, walkable, startPos + new Vector3(k * accuracy, 0, -i * accuracy), accuracy);
                }

                text.Append(walkable ? '1' : '0');
                if (k < x - 1)
                {
                    text.Append(',');
                }
            }

            text.Append(i < y - 1 ? "],\n" : "]]\n}");
            onRow?.Invoke(i + 1, y);
        }

        Save(exportFolder + Entity.Name + ".txt", text.ToString());
    }

    public void exportHeight(Vector3 startPos, int x, int y, float accuracy)
    {
        var text = new StringBuilder("[");
        for (var i = 0; i < y; i++)
        {
            text.Append('[');
            for (var k = 0; k < x; k++)
            {
                var (_, h) = Cell(startPos, i, k, accuracy);
                text.Append(h == 0f ? "0" : h.ToString("F2", CultureInfo.InvariantCulture));
                if (k < x - 1)
                {
                    text.Append(',');
                }
            }

            text.Append(i < y - 1 ? "],\n" : "]]");
            onRow?.Invoke(i + 1, y);
        }

        Save(exportFolder + Entity.Name + "_height.txt", text.ToString());
    }

    private void Mark(Template marker, bool walkable, Vector3 position, float size)
    {
        var obj = objs.Find(static o => o.Exists() && !o.ActiveSelf);
        if (obj is null)
        {
            obj = EngineObject.Instantiate(marker.Root);
            objs.Add(obj);
        }
        else
        {
            obj.SetActive(true);
        }

        obj.GetComponentInChildren<Renderer>()?.Material?.SetColour(ColourProperty, walkable ? Walkable : Blocked);
        obj.Transform.SetParent(root!.Transform, worldPositionStays: true);
        obj.Transform.LocalScale = new Vector3(size);
        obj.Transform.Position = position;
    }

    /// <summary>Replaces the file with the text, as UTF-8 without a byte-order mark.</summary>
    public static void Save(string path, string text) => File.WriteAllText(path, text, new UTF8Encoding(false));

    /// <summary>Hides every marker.</summary>
    public void ClearObjs()
    {
        foreach (var o in objs)
        {
            if (o.Exists())
            {
                o.SetActive(false);
            }
        }
    }

    private static string G(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
