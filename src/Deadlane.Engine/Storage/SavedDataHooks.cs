using Deadlane.Engine.Core;
using Deadlane.Engine.UI;

namespace Deadlane.Engine.Storage;

/// <summary>
/// Ties the saved-data file to the running game: the player's notice says whenever progress is not being saved
/// (a full disk, a read-only or locked file), and the store's write-ahead log is checkpointed into the file at the
/// quiet moments (a scene load, a pause, quitting), so that little of the progress lives only in the log.
/// </summary>
public static class SavedDataHooks
{
    public static void Attach(GameRuntime runtime, SqliteKeyValueStore store, PlayerNotice notice)
    {
        void Tell()
        {
            if (store.IsSaving) notice.Clear();
            else notice.Show(NoticeFor(store));
        }
        store.SavingChanged += Tell;
        Tell();
        runtime.Scenes.Loaded += _ => store.Checkpoint();
        runtime.PauseChanged += paused =>
        {
            if (paused) store.Checkpoint();
        };
        runtime.Quitting += () => store.Checkpoint();
    }

    /// <summary>The line the player sees while the store is not saving.</summary>
    public static string NoticeFor(SqliteKeyValueStore store) =>
        $"Progress is not being saved: {store.SaveProblem ?? "the saved data cannot be written"}.";
}
