using Ferrox.Platform;
using Ferrox.Platform.Logging;
using Ferrox.Platform.Storage;

namespace Ferrox.Desktop;

/// <summary>
/// Opens the data folder for this run: the log goes to its ferrox.log and to stderr, and the preference store to its
/// prefs.db. A folder or file that cannot be used is logged and the game starts anyway (the store then lives in
/// memory for the run).
/// </summary>
internal sealed class DataSetup : IDisposable
{
    private readonly FileLogSink? _fileLog;
    private readonly IDisposable? _store;

    public DataSetup(string? dataDirOption)
    {
        Log.SetSinks(new StderrLogSink());
        Folder = DataFolder.Resolve(dataDirOption);
        try
        {
            _fileLog = new FileLogSink(Folder.LogPath);
            Log.AddSink(_fileLog);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error("The log file " + Folder.LogPath + " cannot be written: " + e.Message + "; this run logs to stderr only");
        }

        IPreferenceStore store = SqlitePreferenceStore.OpenOrInMemory(Folder.PrefsPath);
        Prefs.Store = store;
        _store = store as IDisposable;
        Log.Info("Data folder: " + Folder.Path);
    }

    public DataFolder Folder { get; }

    public void Dispose()
    {
        _store?.Dispose();
        if (_fileLog is not null)
        {
            Log.RemoveSink(_fileLog);
            _fileLog.Dispose();
        }
    }
}
