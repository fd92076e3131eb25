using Ferrox.Platform.Analytics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.Notifications;

namespace Ferrox.Scenes;

/// <summary>
/// The start-up services' object, kept across every load: the reminder schedule and the analytics switch. Built once
/// per process (a scene builder may call <see cref="AddTo"/> at every build; once the object exists, later calls do
/// nothing), so the reminders are scheduled and the launch counted once per run, not at every match.
/// </summary>
internal static class StartServices
{
    public const string ObjectName = "StartServices";

    /// <summary>The title of every reminder.</summary>
    public const string GameName = "Ferrox";

    /// <summary>The reminders, each with its hours from the start that scheduled it.</summary>
    public static readonly (string Message, int Hours)[] Reminders =
    [
        ("Your tank is fuelled and waiting. One more match?", 24),
        ("A new rung of the challenge ladder is waiting for you.", 72),
        ("The arena misses you. Coins are one sponsor break away.", 168),
    ];

    /// <summary>
    /// Builds the object as a root of the current scene unless one survives from an earlier load. The desktop's stored
    /// notifications first deliver what came due while the game was closed (the main page shows it), then the manager
    /// schedules the reminders anew. Returns the object (the surviving one when there is one).
    /// </summary>
    public static GameObject AddTo(Func<DateTime>? utcNow = null)
    {
        Engine engine = Engine.Current;
        foreach (GameObject root in engine.Scene.Roots)
        {
            if (root.name == ObjectName && root.KeepAcrossLoads && !root.IsDestroyed) return root;
        }

        var center = new StoredNotificationCenter(utcNow);
        int due = center.DeliverDue();
        if (due > 0) Log.Info("Reminders due since the last run: " + due);

        GameObject obj;
        engine.BeginBuild();
        try
        {
            obj = new GameObject(ObjectName);
            obj.AddComponent<DontDestroyOnLoad>();
            NotificationManager reminders = obj.AddComponent<NotificationManager>();
            reminders._gameName = GameName;
            reminders._notifications = [.. Reminders.Select(r => new Notification { Message = r.Message, Delay = r.Hours })];
            reminders.center = center;
            obj.AddComponent<AnalyticsInit>().analytics = new LocalAnalytics();
        }
        finally
        {
            engine.EndBuild();
        }

        return obj;
    }

    /// <summary>The stored notifications of the kept object, or null in a scene built without it.</summary>
    public static StoredNotificationCenter? Center()
    {
        if (!Engine.HasCurrent) return null;
        foreach (GameObject root in Engine.Current.Scene.Roots)
        {
            if (root.name == ObjectName && root.GetComponent<NotificationManager>() is { center: StoredNotificationCenter c }) return c;
        }

        return null;
    }
}
