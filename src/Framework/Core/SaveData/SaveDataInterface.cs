using Platform;

namespace ZQCore.SaveData;

/// <summary>A scene's hook that adds project buckets to the save data.</summary>
public abstract class SaveDataInterface : Component, SaveDataManager.IDelegate
{
    public abstract void CreateProjectBuckets(List<BucketBase> buckets);
}
