using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;

namespace Roomrise.Framework;

/// <summary>Binds a list of configuration assets, each under its own type and every interface it implements.</summary>
public abstract class BaseConfigAssetInstaller : Component
{
    private readonly List<object> _configAssets = [];

    public IReadOnlyList<object> ConfigAssets => _configAssets;

    public void Add(object configAsset) => _configAssets.Add(configAsset);

    public void InstallBindings(ContainerBuilder builder)
    {
        foreach (var asset in _configAssets) builder.BindInstance(asset, asset.GetType());
    }
}
