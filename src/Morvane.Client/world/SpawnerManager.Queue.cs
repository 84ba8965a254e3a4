/*
 * Reads a map's spawn table into one queue per kind and feeds the builds from those queues.
 * StartLoadModel fills the queues and the patrol points in one pass; LoadModel, run on a timer,
 * then starts builds as each kind's busy flag allows; each finished build calls List. A map's key
 * in spawnerObjects marks it as already queued, and ClearData removes it.
 */
using Morvane.Core;

namespace Morvane.World;

public sealed partial class SpawnerManager
{
    public const string SceneTable = "sceneData";
    public const string NpcRootName = "NpcObjPoint";
    public const string TransferRootName = "TransObjPoint";
    public const string CollectRootName = "CollectObjPoint";

    /// <summary>Queues the current map's rows by kind, once per map until the next scene change.</summary>
    [Lua.LuaExport]
    public void StartLoadModel()
    {
        // A copy of the id is kept because SceneManager.sceneID can be cleared from a socket
        // thread; List files objects by this copy.
        sceneID = SceneManager.sceneID;
        if (spawnerObjects.ContainsKey(sceneID))
        {
            return;
        }

        using var rows = LuaHelper.GetDataTableManager()?.GetData(sceneID, SceneTable);
        // Returning before the key is added lets a later call try this map again.
        if (rows is null)
        {
            return;
        }

        // The empty list is both the mark that the map is queued and the place where List puts its
        // objects.
        spawnerObjects[sceneID] = [];
        npcObjPoint = RootOrNew(npcObjPoint, NpcRootName);
        transObjPoint = RootOrNew(transObjPoint, TransferRootName);
        collectObjPoint = RootOrNew(collectObjPoint, CollectRootName);
        foreach (var (_, value) in rows.Pairs())
        {
            if (value is not Lua.LuaTable row)
            {
                continue;
            }

            // Enqueue copies the row's values into a struct, so the row can be released at once.
            using (row)
            {
                Enqueue(row);
            }
        }
    }

    /// <summary>
    /// Sorts one row by its biologyType; a row of a type without a case below is left out.
    /// </summary>
    private void Enqueue(Lua.LuaTable row)
    {
        var data = new SpawnerData
        {
            modelID = TableRow.Int(row, "tempID"),
            groupID = TableRow.Int(row, "groupID"),
            angle = TableRow.Float(row, "angle"),
            pos = new Vector3(TableRow.Float(row, "posX"), TableRow.Float(row, "posY"), TableRow.Float(row, "posZ")),
        };
        // This also drops patrol rows numbered 0 or less, so patrol points count from 1.
        if (data.modelID <= 0)
        {
            return;
        }

        switch ((EnumType.ObjectType)TableRow.Int(row, "biologyType"))
        {
            case EnumType.ObjectType.PATROL:
                // A patrol point of its group, numbered by the row's template column.
                if (!patrolPos.TryGetValue(data.groupID, out var points))
                {
                    points = [];
                    patrolPos[data.groupID] = points;
                }

                // A row with groupID 7 and tempID 1 sets point 1 of group 7, which gives that
                // group's NPCs their walk. A repeated number replaces the earlier point.
                points[data.modelID] = data.pos;
                break;
            case EnumType.ObjectType.NPC:
                npcSpawnerData.Enqueue(data);
                break;
            case EnumType.ObjectType.TRANSFER:
                transferSpawnerData.Enqueue(data);
                break;
            case EnumType.ObjectType.COLLECTION:
                collectSpawnerData.Enqueue(data);
                break;
        }
    }

    /// <summary>
    /// Reuses a root that is still alive, so maps queued one after another share it; one that was
    /// destroyed or never made is created anew.
    /// </summary>
    private static Entity RootOrNew(Entity? root, string name) => root.Exists() ? root : new Entity(name);

    /// <summary>The build tick: each kind that is not busy starts its next row.</summary>
    public void LoadModel()
    {
        // A loop, not a single check, because a build that fails at once lowers its flag within
        // the call. With three NPC rows of which the first has no template, the first is logged,
        // the second starts its load in the same tick, and the third waits for a tick after that
        // load has ended.
        while (npcSpawnerData.Count > 0 && !bLoadNpc)
        {
            var d = npcSpawnerData.Dequeue();
            LoadNpc(d.modelID, d.groupID, d.pos, d.angle);
        }

        while (transferSpawnerData.Count > 0 && !bLoadTransfer)
        {
            var d = transferSpawnerData.Dequeue();
            LoadTransfer(d.modelID, d.groupID, d.pos, d.angle);
        }

        while (collectSpawnerData.Count > 0 && !bLoadCollect)
        {
            var d = collectSpawnerData.Dequeue();
            LoadCollect(d.modelID, d.pos, d.angle);
        }
    }

    /// <summary>Files a placed object under the map that is current when its build completes.</summary>
    private void List(Entity obj)
    {
        if (spawnerObjects.TryGetValue(sceneID, out var list))
        {
            list.Add(obj);
        }
    }
}
