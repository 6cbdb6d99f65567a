namespace Roomrise.Content;

/// <summary>How a level's files are named: a base path plus one suffix per file.</summary>
public static class LevelFiles
{
    public const string FloorSuffix = ".floor.png";
    public const string ElementsSuffix = ".elements.png";
    public const string SketchSuffix = ".level.txt";

    /// <summary>The tutorial lives in its own folder; every other folder is a portal family.</summary>
    public const string TutorialFolder = "tutorial";

    public static LevelDesignCheck.Expectations ExpectationsFor(string relativePath) =>
        relativePath.Replace('\\', '/').Split('/').Contains(TutorialFolder) ? LevelDesignCheck.Expectations.Tutorial : LevelDesignCheck.Expectations.FamilyLevel;
}
