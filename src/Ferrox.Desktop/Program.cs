using Ferrox.Content;
using Ferrox.Desktop;

// The desktop executable: options, the data folder and log, then the window until it closes.
// Exit codes: 0 done, 1 the window, the screenshot, the icon or the sound export failed, 2 a bad command line.
if (!DesktopOptions.TryParse(args, out DesktopOptions options, out string error))
{
    Console.Error.WriteLine("Ferrox: " + error);
    Console.Error.WriteLine("Run with --help to list the options.");
    return 2;
}

if (options.DataDirProblem() is string badFolder)
{
    Console.Error.WriteLine("Ferrox: " + badFolder);
    return 2;
}

if (options.Help)
{
    Console.Out.Write(DesktopOptions.HelpText());
    return 0;
}

if (options.Version)
{
    Console.Out.WriteLine(Ferrox.Content.GameVersion.Line);
    return 0;
}

if (options.ExportIconPath is { } iconFile)
{
    // Only the picture: no data folder, no window.
    try
    {
        File.WriteAllBytes(iconFile, PngWriter.Encode(GameIcon.Paint()));
        return 0;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine("Ferrox: cannot write the icon to " + iconFile + ": " + e.Message);
        return 1;
    }
}

if (options.ExportSoundsDir is { } soundDir)
{
    // Only the clips: no data folder, no window, no audio device.
    try
    {
        SoundExport.Export(soundDir, Console.Out);
        return 0;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine("Ferrox: cannot write the sounds into " + soundDir + ": " + e.Message);
        return 1;
    }
}

if (options.Server)
{
    using var serverData = new DataSetup(options.DataDir);
    return ServerRun.Run(options, serverData.Folder.Path, Console.Out);
}

// A server's tape plays headless only: it holds the people's input, not a player's view.
if (options.ReplayPath is string tapePath && tapePath.EndsWith(Ferrox.Replay.ServerRecorder.FileExtension, StringComparison.OrdinalIgnoreCase))
    return ServerRun.Replay(tapePath, options.Headless, Console.Out, Console.Error);

// A recording that is refused ends the run in one line, before the data folder is opened or anything else is said.
Ferrox.Replay.MatchRecording? recording = null;
if (options.ReplayPath is string replay && !Ferrox.Replay.MatchRecording.TryLoad(replay, out recording, out string refused))
{
    Console.Error.WriteLine("Ferrox: " + refused);
    return 2;
}

using IDisposable? fileSizeSignal = FileSizeSignal.Catch();
using var data = new DataSetup(options.DataDir);
if (options.ScreenshotFolderProblem(data.Folder.Path) is string badShot)
{
    Console.Error.WriteLine("Ferrox: " + badShot);
    return 2;
}

// The window plays it from its path; headless, the recording read above.
if (recording is not null && options.Headless) return ReplayRun.Run(recording, Console.Out);

if (options.Headless) return HeadlessRun.Run(options, data.Folder.Path);
return new DesktopHost(options, data.Folder.Path).Run();
