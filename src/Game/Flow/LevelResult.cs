/*
 * Names how a level ended; saved results contain these names, so renaming one makes them
 * unreadable.
 */
namespace Roomrise.Flow;

public enum LevelResultOption
{
    Complete = 0,
    Fail = 1,
}
