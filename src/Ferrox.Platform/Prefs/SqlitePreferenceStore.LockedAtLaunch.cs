using Ferrox.Platform.Logging;
using Microsoft.Data.Sqlite;

namespace Ferrox.Platform;

// A file another program holds locked when the game starts (an exclusive lock, a long write): the run starts at once
// with nothing read, and the background writer opens the file as soon as it is free. From then on reads answer from
// the file, and what the run did meanwhile is stored as it was meant: additions added to the stored totals, records
// kept as the larger value, and values written only where the file holds none (they were worked out from the defaults:
// the shop stores the tanks it found owned, and must not overwrite the ones bought in earlier runs).
public sealed partial class SqlitePreferenceStore
{
    // Between two tries of a file still locked (each try itself waits up to a second for the lock).
    private const int AwaitRetryMilliseconds = 250;

    private bool _awaitingFile;
    private bool _awaitFailureLogged;

    /// <summary>
    /// True while the file was locked by another program at launch and has not been opened yet: reads give what this run
    /// wrote or the defaults, writes wait in memory, purchases are refused.
    /// </summary>
    public bool IsAwaitingFile
    {
        get
        {
            lock (_gate) return _awaitingFile;
        }
    }

    private void AwaitFile(string reason)
    {
        _awaitingFile = true;
        _lockLogged = true;
        Log.Error("Preference store " + Path + " is locked by another program (" + reason + "); this run starts without " +
                  "the stored preferences, keeps its changes in memory, and opens the file as soon as it is free");
        WakeWorker();
    }

    /// <summary>
    /// On the background writer: one try at opening the awaited file, waiting for the lock here rather than on the
    /// main thread. True when the store no longer awaits it (opened, replaced after damage, or closed meanwhile).
    /// </summary>
    private bool TryOpenAwaitedFile()
    {
        SqliteConnection c;
        string? damage = null;
        try
        {
            c = Connect(SqliteOpenMode.ReadWriteCreate);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            LogAwaitFailure(e);
            return false;
        }

        try
        {
            damage = Prepare(c);
        }
        catch (SqliteException e) when (PreferenceSql.IsBusy(e.SqliteErrorCode))
        {
            c.Dispose();
            return false;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            damage = e.Message;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            c.Dispose();
            LogAwaitFailure(e);
            return false;
        }

        lock (_gate)
        {
            if (_disposed || !_awaitingFile)
            {
                c.Dispose();
                return true;
            }

            try
            {
                if (damage is null)
                {
                    _connection = c;
                    RememberIdentity();
                }
                else
                {
                    ReplaceDamaged(damage, c);
                }
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or PreferenceStoreException)
            {
                _connection?.Dispose();
                _connection = null;
                LogAwaitFailure(e);
                return false;
            }

            _awaitingFile = false;
            _generation++;
            Log.Info("Preference store " + Path + " is free: opened it; the stored preferences are read from it now, and the " +
                     _pending.Count + " changes this run kept in memory are stored into it");
            return true;
        }
    }

    private void LogAwaitFailure(Exception e)
    {
        lock (_gate)
        {
            if (_awaitFailureLogged) return;
            _awaitFailureLogged = true;
        }

        Log.Error("Preference store " + Path + " could not be opened yet (" + e.Message + "); trying again");
    }
}
