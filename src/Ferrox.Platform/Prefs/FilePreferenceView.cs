using Ferrox.Platform.Core;
using Microsoft.Data.Sqlite;

namespace Ferrox.Platform;

/// <summary>
/// The file seen through a connection holding the write lock (between <see cref="PreferenceSql.TryBeginWrite"/> and
/// the commit). It remembers what it read and wrote, handed to the <see cref="PreferenceMirror"/> once the
/// transaction is committed.
/// </summary>
internal sealed class FilePreferenceView : IPreferenceView
{
    private readonly SqliteConnection _connection;
    private readonly List<(string? Key, StoredValue? Value, bool Written)> _seen = [];

    public FilePreferenceView(SqliteConnection connection)
    {
        _connection = connection;
    }

    /// <summary>False while rows are put back after damage: the mirror then notes them as read, not as this run's writes.</summary>
    public bool OwnWrites { get; set; } = true;

    public StoredValue? Get(string key)
    {
        // Under the write lock the file cannot be busy for this connection.
        if (!PreferenceSql.TrySelect(_connection, key, out StoredValue? row))
        {
            throw new SqliteException("the file was locked inside a write transaction", 5);
        }

        _seen.Add((key, row, false));
        return row;
    }

    public void Put(string key, StoredValue? value)
    {
        PreferenceSql.Put(_connection, key, value);
        _seen.Add((key, value, OwnWrites));
    }

    public void Clear()
    {
        PreferenceSql.DeleteAll(_connection);
        _seen.Add((null, null, true));
    }

    /// <summary>Hands what this transaction read and wrote to the mirror; call after the commit.</summary>
    public void RecordInto(PreferenceMirror mirror)
    {
        foreach ((string? key, StoredValue? value, bool written) in _seen)
        {
            if (key is null) mirror.WroteAllRemoved();
            else if (written) mirror.Wrote(key, value);
            else mirror.Read(key, value);
        }
    }
}
