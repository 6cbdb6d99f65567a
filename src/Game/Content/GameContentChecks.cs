using Roomrise.Actors;
using Roomrise.Framework;
using Roomrise.Hq;

namespace Roomrise.Content;

/// <summary>The configuration files that modules beyond the levels check themselves, for the whole-content check.</summary>
public static class GameContentChecks
{
    public static IEnumerable<ConfigFile> Files =>
    [
        .. HeadquartersContent.ContentCheckFiles,
        Claim(StorageEnemyConfigs.FileName, root => StorageEnemyConfigs.Problems(root, out _)),
        Claim(EnemyGroupsConfig.FileName, root => EnemyGroupsConfig.Problems(root, out _)),
        Claim(EnemyLooksConfig.FileName, root => EnemyLooksConfig.Problems(root, out _)),
        // The enemies' health and the weapons' damage together decide whether the starting fists can clear the basement.
        Claim(StorageEnemyConfigs.FileName, FirstFamilyFights.Problems),
        // A family's boss against the best weapon a player can have bought by the time its portal is paid for.
        Claim(StorageEnemyConfigs.FileName, BossFights.Problems),
    ];

    // A file's check runs over the content folder the file sits in and reports its first problem as the failure.
    private static ConfigFile Claim(string fileName, Func<string, IReadOnlyList<ConfigException>> problems) =>
        new(fileName, path =>
        {
            var contentRoot = Path.GetDirectoryName(Path.GetDirectoryName(Path.GetFullPath(path)))!;
            var problem = problems(contentRoot).FirstOrDefault();
            if (problem is not null) throw problem;
        });
}
