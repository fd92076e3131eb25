using System.Collections;
using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Routines;
using Ferrox.Platform.Tweens;
using Ferrox.Platform.UI;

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

    /// <summary>Row the rank line shows from the match start until the first refresh has placed the player (place 5).</summary>
    public const int DefaultRank = 4;

    // What each top-list row shows, as the walks last wrote it: the tank and the score read then. Only the first
    // shownCount rows have been written (and are shown); the rest are hidden. Kept for the rows of shownFor, the row
    // list the walks last wrote to.
    private BasePlayer?[] shownTanks = [];
    private int[] shownScores = [];
    private int shownCount;
    private List<Label>? shownFor;

    /// <summary>
    /// The top-list walk, started by each refresh. Sorts <see cref="allPlayersList"/> at once (highest score first) and
    /// writes the player's rank line with the place found; then, every 0.3 s for as many steps as there are tanks, sorts
    /// the newest list again with the scores as they are then and brings the rows up to date: the walk's own row alone
    /// when that keeps the rows in order, otherwise every shown row at once from that one sort. So the empty rows of a
    /// match's first walk fill one by one, a change of order moves all rows in the same tick, and at no tick does a row
    /// show a tank another row shows, or more than the row above. Each step rewrites the rank line with the player's
    /// true place, visible row or not. Walks overlap in a big match (a refresh comes every 2 s); each reads the newest
    /// list; the rows show the order of the last step's sort and the rank line its place for the player.
    /// </summary>
    public IEnumerator setPlayersLB()
    {
        SortByScore(allPlayersList);
        WritePlayerPlace(allPlayersList);
        int i = 0;
        yield return Wait.Seconds(RowDelay);
        while (true)
        {
            List<BasePlayer> list = allPlayersList;
            if (i < list.Count)
            {
                SortByScore(list);
                ShowRows(list, i);
                WritePlayerPlace(list);
            }

            i++;
            if (i >= allPlayersList.Count) break;
            yield return Wait.Seconds(RowDelay);
        }
    }

    /// <summary>
    /// Brings the rows in line with <paramref name="sorted"/> at step <paramref name="front"/> of a walk. Row
    /// <paramref name="front"/> alone is written when every other shown row already shows the tank of its place and
    /// the new score sits between the scores shown above and below it; otherwise every shown row, and the rows up to
    /// the front, are written from <paramref name="sorted"/> in this one call, and rows past the end of a field that
    /// has shrunk below them are hidden.
    /// </summary>
    private void ShowRows(List<BasePlayer> sorted, int front)
    {
        List<Label>? rows = playerStatsList;
        int rowCount = rows?.Count ?? 0;
        if (!ReferenceEquals(rows, shownFor) || shownTanks.Length != rowCount)
        {
            shownFor = rows;
            shownTanks = new BasePlayer?[rowCount];
            shownScores = new int[rowCount];
            shownCount = 0;
        }

        int visible = Math.Min(sorted.Count, rowCount);
        if (front < visible && front <= shownCount && OnlyFrontChanges(sorted, front, visible))
        {
            WriteRow(front, sorted[front]);
            if (front == shownCount) shownCount++;
            return;
        }

        if (front >= visible && InPlace(sorted, visible)) return;

        int fill = Math.Min(visible, Math.Max(shownCount, front + 1));
        for (int k = 0; k < fill; k++) WriteRow(k, sorted[k]);
        for (int k = fill; k < shownCount; k++)
        {
            if (rows![k] is { } row) row.gameObject.SetActive(false);
            shownTanks[k] = null;
        }

        shownCount = fill;
    }

    // True when the shown rows other than the front one show the tanks of their places in the sort, and the front
    // tank's score now is no higher than the row above shows and no lower than the row below.
    private bool OnlyFrontChanges(List<BasePlayer> sorted, int front, int visible)
    {
        for (int k = 0; k < shownCount; k++)
        {
            if (k != front && (k >= visible || !ReferenceEquals(shownTanks[k], sorted[k]))) return false;
        }

        int score = sorted[front].Score;
        if (front > 0 && score > shownScores[front - 1]) return false;
        return front + 1 >= shownCount || score >= shownScores[front + 1];
    }

    // True when every shown row shows the tank of its place in the sort (its score may be an earlier one).
    private bool InPlace(List<BasePlayer> sorted, int visible)
    {
        if (shownCount > visible) return false;
        for (int k = 0; k < shownCount; k++)
        {
            if (!ReferenceEquals(shownTanks[k], sorted[k])) return false;
        }

        return true;
    }

    // Shows row k with the tank's name and its score as it is now.
    private void WriteRow(int k, BasePlayer tank)
    {
        int score = tank.Score;
        shownTanks[k] = tank;
        shownScores[k] = score;
        if (playerStatsList[k] is not { } row) return;
        row.gameObject.SetActive(true);
        row.text = RowText(k, tank.isPerson ? BasePlayer.PersonMark + tank._name : tank._name, score);
    }

    // The player's place in a sorted list becomes rank and the rank line. A list without the player (not one the
    // refresh builds) leaves both as they are.
    private void WritePlayerPlace(List<BasePlayer> sorted)
    {
        if (MainPlayer is not { } main) return;
        int place = sorted.IndexOf(main);
        if (place < 0) return;
        rank = place;
        WriteRankLine(place);
    }

    /// <summary>
    /// Sorts the tanks in place, highest score first, by the exchange sort the top list has always used: each position
    /// is compared with every later one and swapped when the later score is strictly greater. Ties are never swapped
    /// directly, so they keep the order the exchanges leave.
    /// </summary>
    public static void SortByScore(List<BasePlayer> tanks)
    {
        int n = tanks.Count;
        if (n < 2) return;
        // The walks of a big match sort the shared list every 0.3 s each; most find it as the last sort left it, and a
        // list already highest first is one the exchange sort swaps nothing in.
        if (NonIncreasing(tanks)) return;

        // The same exchange sort over the scores read once each (a score read has no side effect), the tanks moved
        // with them; it stops once the rest is highest first (no later exchange would swap anything).
        int[] scores = System.Buffers.ArrayPool<int>.Shared.Rent(n);
        BasePlayer[] order = System.Buffers.ArrayPool<BasePlayer>.Shared.Rent(n);
        try
        {
            for (int k = 0; k < n; k++)
            {
                order[k] = tanks[k];
                scores[k] = order[k].Score;
            }

            for (int i = 0; i < n && !NonIncreasing(scores, i, n); i++)
            {
                for (int j = i + 1; j < n; j++)
                {
                    if (scores[j] <= scores[i]) continue;
                    (scores[i], scores[j]) = (scores[j], scores[i]);
                    (order[i], order[j]) = (order[j], order[i]);
                }
            }

            for (int k = 0; k < n; k++) tanks[k] = order[k];
        }
        finally
        {
            Array.Clear(order, 0, n);
            System.Buffers.ArrayPool<BasePlayer>.Shared.Return(order);
            System.Buffers.ArrayPool<int>.Shared.Return(scores);
        }
    }

    private static bool NonIncreasing(List<BasePlayer> tanks)
    {
        int previous = tanks[0].Score;
        for (int k = 1; k < tanks.Count; k++)
        {
            int score = tanks[k].Score;
            if (score > previous) return false;
            previous = score;
        }

        return true;
    }

    private static bool NonIncreasing(int[] scores, int from, int count)
    {
        for (int k = from + 1; k < count; k++)
        {
            if (scores[k] > scores[k - 1]) return false;
        }

        return true;
    }

    /// <summary>A top-list row: "3. Maxim : 120" (place counted from 1), with at most 16 code points of the name.</summary>
    public static string RowText(int index, string name, int score) => (index + 1) + ". " + NameText.Cut(name) + " : " + score;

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
