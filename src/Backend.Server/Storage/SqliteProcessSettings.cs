using SQLitePCL;

namespace Oskerfell.Backend.Server.Storage;

/// <summary>
/// SQLite's settings for the whole process, which it takes only before its first connection opens.
/// Out of the box SQLite counts its memory use, and every allocation of every connection then
/// queues on one lock of the process: at 16 concurrent around-me pages the service spent most of
/// its time there, 2 ms of processor a page. Nothing reads those counts. Where something in the
/// process opened SQLite first the setting is refused, and SQLite works as before.
/// </summary>
internal static class SqliteProcessSettings
{
    private static readonly Lazy<int> Result = new(() =>
    {
        Batteries_V2.Init();
        return raw.sqlite3_config(raw.SQLITE_CONFIG_MEMSTATUS, 0);
    });

    public static void Apply() => _ = Result.Value;
}
