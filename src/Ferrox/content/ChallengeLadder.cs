namespace Ferrox.Content;

/// <summary>
/// The challenge ladder the game scene gives its challenge handler, in level order (index 0 is the first challenge a
/// new player meets). The three kinds take turns, score then kills then survival, and each turn asks more than the
/// last: a bullet that hits is 5 points, so the first score target is ten hits and the last one four hundred; the
/// kill targets climb from one tank to twenty, the survival targets from 45 seconds to seven minutes.
/// </summary>
public static class ChallengeLadder
{
    // One row per rung: (kind, amount). Kinds: S score, K kills, T seconds to survive.
    private static readonly (char Kind, int Amount)[] Rungs =
    [
        ('S', 50), ('K', 1), ('T', 45),
        ('S', 150), ('K', 2), ('T', 75),
        ('S', 250), ('K', 3), ('T', 100),
        ('S', 400), ('K', 4), ('T', 130),
        ('S', 550), ('K', 6), ('T', 160),
        ('S', 750), ('K', 8), ('T', 200),
        ('S', 1000), ('K', 10), ('T', 240),
        ('S', 1300), ('K', 12), ('T', 300),
        ('S', 1600), ('K', 15), ('T', 360),
        ('S', 2000), ('K', 20), ('T', 420),
    ];

    /// <summary>Number of rungs.</summary>
    public static int Count => Rungs.Length;

    /// <summary>A fresh copy of the ladder (each scene gets its own records).</summary>
    public static ChallangeData[] Levels()
    {
        var levels = new ChallangeData[Rungs.Length];
        for (int i = 0; i < Rungs.Length; i++)
        {
            (char kind, int amount) = Rungs[i];
            levels[i] = kind switch
            {
                'S' => new ChallangeData { taregetScore = amount },
                'K' => new ChallangeData { targetsToKill = amount },
                _ => new ChallangeData { timeToSurvive = amount },
            };
        }

        return levels;
    }
}
