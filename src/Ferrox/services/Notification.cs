/// <summary>One reminder of the notification manager's list: its text and how many hours after scheduling it fires.</summary>
public class Notification
{
    public string Message = "";

    /// <summary>Hours from the moment of scheduling (0 or less: due at once).</summary>
    public int Delay;
}
