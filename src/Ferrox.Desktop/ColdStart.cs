using System.Diagnostics;
using System.Globalization;
using Ferrox.Platform;

namespace Ferrox.Desktop;

/// <summary>
/// Notes once per run how long the launch took: from the process's start to the first drawn frame that shows the main
/// page. One log line, for keeping an eye on the cold start ("Main page first drawn 850 ms after the process started").
/// </summary>
internal sealed class ColdStart
{
    private bool _noted;

    /// <summary>Called after every drawn frame; cheap once the line is written.</summary>
    public void AfterFrame()
    {
        if (_noted || UIHandler.Instance is not { currentPage: UIHandler.MainPage }) return;
        _noted = true;
        double ms;
        try
        {
            using Process self = Process.GetCurrentProcess();
            ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return;
        }

        Log.Info("Main page first drawn " + ms.ToString("0", CultureInfo.InvariantCulture) + " ms after the process started");
    }
}
