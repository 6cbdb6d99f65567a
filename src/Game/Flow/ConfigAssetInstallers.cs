using Roomrise.Framework;

namespace Roomrise.Flow;

/// <summary>The game's configuration installer: the assets that services receive by injection.</summary>
public sealed class ConfigAssetInstallers : BaseConfigAssetInstaller;
