using System.Text.Json.Serialization;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;

namespace Stuntway.Game.Ui;

/// <summary>A data asset that runs its own set-up once after it is loaded.</summary>
public class DataAssetWithInit
{
    [JsonIgnore] internal bool _isInitialized;

    /// <summary>The name the asset was loaded under.</summary>
    [JsonIgnore] public string AssetName { get; internal set; } = "";

    public void InitIfNeeded()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        Init();
    }

    protected virtual void Init() { }
}

/// <summary>A data asset of which the game holds exactly one, loaded by its type's name on first use.</summary>
public class SingletonDataAsset<T> : DataAssetWithInit where T : SingletonDataAsset<T>
{
    static T? _entity;

    /// <summary>The asset, or null (logged) while it cannot be loaded; a failed load is tried again on next use.</summary>
    public static T? Entity
    {
        get
        {
            if (_entity != null) return _entity;
            T? asset = Resources.Load<T>(typeof(T).Name);
            if (asset == null)
            {
                Log.Error(typeof(T).FullName + " is null!");
                return null;
            }
            asset.AssetName = typeof(T).Name;
            _entity = asset;
            asset.InitIfNeeded();
            return _entity;
        }
    }

    /// <summary>Puts this asset in place of the loaded one (tests); null loads it again on next use.</summary>
    internal static void UseForTests(T? asset)
    {
        _entity = asset;
        asset?.InitIfNeeded();
    }
}
