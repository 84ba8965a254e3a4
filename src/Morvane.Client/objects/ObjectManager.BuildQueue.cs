using Morvane.Core;
using Morvane.World;

namespace Morvane.Objects;

/// <summary>The creation tick that drains the three queues, one build in flight per kind, and the player model-id rule.</summary>
public sealed partial class ObjectManager
{
    /// <summary>Name and period of the repeating call that drains the queues.</summary>
    public const string LoadModelCall = "LoadModel";
    public const float LoadModelInterval = 0.2f;

    private const int CompanionModelBase = 150100;
    private const int PlayerModelBase = 110000;
    private const int WeddingModelMale = 114001;
    private const int WeddingModelFemale = 114002;
    private const byte Married = 2;

    /// <summary>
    /// The creation tick: monsters, then players, then items. A builder that drops its record leaves its kind free, so
    /// the same tick goes on with that kind's next record; one that starts a build holds the kind until the build gives it back.
    /// </summary>
    public void LoadModel()
    {
        if (!bCanLoadModel)
        {
            return;
        }

        while (monsterDataList.Count > 0 && !bLoadMonster)
        {
            LoadMonster(monsterDataList.Dequeue());
        }

        while (playerDataList.Count > 0 && !bLoadPlayer)
        {
            LoadPlayer(playerDataList.Dequeue());
        }

        while (itemDataList.Count > 0 && !bLoadItem)
        {
            LoadItem(itemDataList.Dequeue());
        }
    }

    /// <summary>
    /// The model of a player record: a companion's follows its clothes alone; anyone else's follows job, sex and
    /// clothes, and in a wedding scene a married player wears the wedding model of its sex.
    /// </summary>
    public int ComputePlayerModelId(E_PlayerData data)
    {
        if (data.ownerUid > 0)
        {
            return data.showData.clothesID + CompanionModelBase;
        }

        if (SceneManager.sceneType == EnumType.SceneType.MarryScene && data.showData.weddingStatus == Married)
        {
            return data.sex == 1 ? WeddingModelMale : WeddingModelFemale;
        }

        return BaseModelId(data.job, data.sex, data.showData.clothesID);
    }

    /// <summary>Job × 1000 + sex × 100 + clothes + 110000: the form that <c>Util.GetJob</c> and <c>Util.GetSex</c> decode.</summary>
    internal static int BaseModelId(byte job, byte sex, byte clothesID) => (job * 1000) + (sex * 100) + clothesID + PlayerModelBase;

    /// <summary>Whether the uid left while loading was not allowed; the mark is used up.</summary>
    private bool TakeLeaveMark(long uid) => preLeaveObjectList.Remove(uid);
}
