using Roomrise.Engine.Devices;
using Roomrise.Engine.Storage;

namespace Roomrise;

/// <summary>What the host hands the scene: the device's store and sinks, and where the content lives.</summary>
public sealed record GameSceneSettings(IKeyValueStore Store, IAnalyticsSink Analytics, IHapticDevice Haptics, ISoundPlayer Sound, string ContentRoot);
