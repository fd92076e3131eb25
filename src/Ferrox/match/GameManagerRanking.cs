using System.Collections;
using System.Numerics;
using Ferrox.Platform;

namespace Ferrox;

/// <summary>
/// The live top list, the alert banner and the ammunition warning: three routines the match manager runs.
/// </summary>
public partial class GameManager
{
    /// <summary>Seconds between two rows of a top-list walk (and before the first).</summary>
    public const float RowDelay = 0.3f;

    /// <summary>Seconds the banner stays busy per accepted alert, and its slide-in time.</summary>
    public const float AlertSeconds = 1.5f;
    public const float AlertSlideSeconds = 0.6f;

    /// <summary>How far left of its resting place (along the manager's right axis) the banner starts its slide.</summary>
    public const float AlertSlideDistance = 10f;

    /// <summary>Row the rank line falls back to before a walk has found the player (shown as place 5).</summary>
    public const int DefaultRank = 4;

    /// <summary>
    /// The top-list walk. Sorts <see cref="allPlayersList"/> at once (highest score first), then writes one row every
    /// 0.3 s, reading name and score as they are then, and at the end the player's own rank line. Walks overlap in a
    /// big match (a refresh comes every 2 s); each reads the newest list, and each rank line shows the place this
    /// walk found the player at, visible row or not.
    /// </summary>
    public IEnumerator setPlayersLB()
    {
        SortByScore(allPlayersList);
        rank = DefaultRank;
        int found = -1;
        int i = 0;
        yield return Wait.Seconds(RowDelay);
        while (true)
        {
            List<BasePlayer> list = allPlayersList;
            int rows = playerStatsList?.Count ?? 0;
            if (i < list.Count)
            {
                BasePlayer tank = list[i];
                // The player's place is taken from every entry, not only the visible ones: the rank line must show
                // the true place when the player is below the last row.
                if (tank == MainPlayer)
                {
                    found = i;
                    rank = i;
                }

                if (i < rows && playerStatsList![i] is { } row && tank is not null)
                {
                    row.gameObject.SetActive(true);
                    row.text = RowText(i, tank._name, tank.Score);
                }
            }

            i++;
            if (i >= allPlayersList.Count) break;
            yield return Wait.Seconds(RowDelay);
        }

        if (found < 0)
        {
            int place = allPlayersList.IndexOf(MainPlayer);
            found = place >= 0 ? place : rank;
        }

        rank = found;
        WriteRankLine(found);
    }

    /// <summary>
    /// Sorts the tanks in place, highest score first, by the exchange sort the top list has always used: each position
    /// is compared with every later one and swapped when the later score is strictly greater. Ties are never swapped
    /// directly, so they keep the order the exchanges leave. Scores are read at each comparison.
    /// </summary>
    public static void SortByScore(List<BasePlayer> tanks)
    {
        for (int i = 0; i < tanks.Count; i++)
        {
            for (int j = i + 1; j < tanks.Count; j++)
            {
                if (tanks[j].Score > tanks[i].Score) (tanks[i], tanks[j]) = (tanks[j], tanks[i]);
            }
        }
    }

    /// <summary>A top-list row: "3. Maxim : 120" (place counted from 1).</summary>
    public static string RowText(int index, string name, int score) => (index + 1) + ". " + name + " : " + score;

    /// <summary>Writes the player's own rank line for the zero-based place.</summary>
    public void WriteRankLine(int place)
    {
        if (playerStat is null || MainPlayer is null) return;
        playerStat.text = RowText(place, MainPlayer._name, MainPlayer.Score);
    }

    /// <summary>
    /// One alert: 0 an elimination, 1 an arrival. Dropped while the banner is busy (alerts are not queued). Shown only
    /// in the online-styled match, but the banner is busy for 1.5 s in every match.
    /// </summary>
    public IEnumerator ShowAlert(int _type, string str)
    {
        if (!isAvail) yield break;
        if (Alert is not null)
        {
            Tween.Kill(Alert.transform);
            Alert.transform.position = alertOrgPos;
        }

        isAvail = false;
        if (isOnline && Alert is not null)
        {
            Alert.SetActive(true);
            Tween.MoveFrom(Alert.transform, alertOrgPos - AlertSlideDistance * transform.right, AlertSlideSeconds);
            Image? image = Alert.GetComponent<Image>();
            if (image is not null && AlertImgs is not null && _type >= 0 && _type < AlertImgs.Length) image.sprite = AlertImgs[_type];
            Label? text = Alert.GetComponentInChildren<Label>(true);
            if (text is not null) text.text = str;
            PlayAlertSound(_type);
        }

        yield return Wait.Seconds(AlertSeconds);
        isAvail = true;
        Alert?.SetActive(false);
    }

    /// <summary>
    /// The ammunition warning: fades in over 1 s, holds, fades out over 0.5 s from 2 s and hides at 4 s. A request
    /// while it shows is ignored, so firing on empty many times shows one warning.
    /// </summary>
    public IEnumerator ShowBulletsWarning()
    {
        if (bulletsWarning is null || bulletsWarning.activeSelf) yield break;
        bulletsWarning.SetActive(true);
        CanvasGroup? group = bulletsWarning.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            group.alpha = 0f;
            Tween.Fade(group, 1f, 1f);
        }

        yield return Wait.Seconds(2f);
        if (group is not null) Tween.Fade(group, 0f, 0.5f);
        yield return Wait.Seconds(2f);
        bulletsWarning.SetActive(false);
    }

    // Elimination: source 2, clip 8; every other kind: source 2, clip 9.
    private static void PlayAlertSound(int type) => SoundManager.obj?.PlaySound(2, type == 0 ? 8 : 9);
}
