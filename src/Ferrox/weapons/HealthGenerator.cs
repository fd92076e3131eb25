using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Tweens;
using Ferrox.Weapons;

namespace Ferrox;

/// <summary>
/// Places the health pickups a destroyed opponent leaves: three pooled copies of <see cref="health"/> that fly out from
/// the wreck over 0.8 s and land within a square around it. Each stays 10 s unless a tank takes it; then it goes back
/// to the pool (see <see cref="HealthPickup"/>). Opponent tanks reach the generator through <see cref="instance"/>.
/// </summary>
public class HealthGenerator : Component
{
    /// <summary>Seconds a pickup takes to fly from the wreck to its place.</summary>
    public const float FlightSeconds = 0.8f;

    /// <summary>The arena's generator; registered when it is created, again when it starts.</summary>
    public static HealthGenerator? instance
    {
        get => WeaponValues.Current.HealthGenerator;
        set => WeaponValues.Current.HealthGenerator = value;
    }

    /// <summary>The health pickup template: tagged "Health", with a 2D collider; instances come from the pool.</summary>
    public Template health;

    /// <summary>A generator of pickups from <paramref name="health"/>.</summary>
    public HealthGenerator(Template health) => this.health = health;

    protected override void Awake() => instance = this;

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// The health burst: three pickups placed uniformly within 2 × <paramref name="score"/> units of
    /// <paramref name="area"/> in x and in y, each flying out from <paramref name="area"/>. The opponent tank's death
    /// step passes 2 (so 4 units) and its last position. The flight's start and its landing are both held inside the
    /// arena rectangle (<see cref="InsideArena"/>): a wreck by a wall would otherwise throw pickups beyond it, out of
    /// every tank's reach.
    /// </summary>
    public void GenerateFeedIn(int score, Vector3 area)
    {
        Vector3 from = InsideArena(area);
        for (int i = -1; i < 2; i++)
        {
            GameObject pickup = Pool.Get(health, from);
            // A reused instance may still be flying from an earlier burst if it was taken in flight.
            Tween.Kill(pickup);
            pickup.transform.position = InsideArena(GetRandomPosIn(area, 2 * score));
            Tween.MoveFrom(pickup.transform, from, FlightSeconds).SetEase(Ease.OutCirc);
            pickup.SetParent(gameObject, worldPositionStays: true);
            HealthPickup life = pickup.GetComponent<HealthPickup>() ?? pickup.AddComponent<HealthPickup>();
            life.Place();
        }
    }

    /// <summary>
    /// <paramref name="p"/> held inside the arena rectangle (<see cref="ArenaBounds.Rectangle"/>, the rectangle a tank's
    /// centre may take, so every tank can reach it), z kept; unchanged while no rectangle is measured. The rectangle
    /// lies half a unit inside the walls on every side, so a pickup there is drawn wholly inside them.
    /// </summary>
    public static Vector3 InsideArena(Vector3 p) => ArenaBounds.Clamp(p);

    /// <summary>A uniformly random point of the square of half-side <paramref name="score"/> around <paramref name="area"/>, z = 0.</summary>
    public Vector3 GetRandomPosIn(Vector3 area, int score)
    {
        float r = score;
        return new Vector3(Rng.Range(area.X - r, area.X + r), Rng.Range(area.Y - r, area.Y + r), 0f);
    }
}
