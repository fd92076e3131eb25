using System.Numerics;
using Ferrox.Net;
using Ferrox.Match;
using Ferrox.Tests.Tanks;

namespace Ferrox.Tests.Net;

/// <summary>
/// The client's prediction of its own tank: the same steering as the game's own player tank, tick for tick; a
/// correction from the server that never moves the drawn tank on the tick it arrives and is blended away within a few
/// ticks; a far correction taken at once; and the inputs the server has not applied replayed on its state.
/// </summary>
public sealed class ClientPredictionTests
{
    private const float Tick = 1f / 60f;
    private const float Speed = 0.2f;

    // Drive and aim over time: aimed travel, classic turns, standing turns, releases.
    public static TheoryData<string> Scripts => new() { "aimed", "classic", "mixed" };

    private static PredictionInput InputAt(string script, int t)
    {
        float a = t * 0.05f;
        return script switch
        {
            "aimed" => new PredictionInput(t, new Vector2(MathF.Cos(a), MathF.Sin(a)), new Vector2(-MathF.Sin(a * 0.7f), 1f), false),
            "classic" => new PredictionInput(t, t % 90 < 60 ? new Vector2(MathF.Cos(a * 2f), MathF.Sin(a * 2f)) : Vector2.Zero, Vector2.Zero, false),
            _ => new PredictionInput(t, t % 50 < 30 ? new Vector2(0.6f, -0.8f) : Vector2.Zero, t % 120 < 60 ? new Vector2(1f, 0f) : Vector2.Zero, false),
        };
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Predicts_the_tank_where_the_server_s_steering_drives_it(string script)
    {
        using var world = new TankWorld(withPlayer: false);
        GameManager.bounderies = Ferrox.Scenes.ArenaParts.Bounds();
        BasePlayer tank = TankWorld.Tank<BasePlayer>(Tags.Opponent, new Vector3(40f, -40f, 0f));
        world.Settle();
        tank.canMove = false;
        var prediction = new Prediction(Tick, Speed) { Bounds = GameManager.bounderies };
        prediction.Reset(new PredictionState { Position = tank.transform.position, Rotation = tank.transform.rotation, Facing = tank.transform.up });
        for (int t = 0; t < 400; t++)
        {
            PredictionInput input = InputAt(script, t);
            PersonInputFrame frame = new PersonInputFrame(t, input.Drive.X, input.Drive.Y, input.Aim.X, input.Aim.Y, false).Quantized();
            RemoteDriver.Steer(tank, frame, Tick);
            world.Host.Step();
            prediction.Apply(new PredictionInput(t, new Vector2(frame.DriveX, frame.DriveY), new Vector2(frame.AimX, frame.AimY), false));
            float off = Vector2.Distance(new Vector2(tank.transform.position.X, tank.transform.position.Y), prediction.DrawnPosition);
            float turn = MathF.Abs(PuppetPose.Wrap(RemoteDriver.FacingDegrees(tank.transform) - prediction.DrawnDegrees));
            Assert.True(off < 1e-3f && turn < 0.05f, script + " tick " + t + ": the tank is " + off + " units and " + turn + "° from its prediction");
        }
    }

    [Fact]
    public void A_correction_does_not_move_the_drawn_tank_at_once_and_is_blended_away_within_a_few_ticks()
    {
        var prediction = new Prediction(Tick, Speed);
        prediction.Reset(PredictionState.At(Vector2.Zero, 0f));
        var server = new Prediction(Tick, Speed);
        server.Reset(PredictionState.At(Vector2.Zero, 0f));
        var drive = new Vector2(1f, 0f);
        for (int t = 0; t < 30; t++)
        {
            prediction.Apply(new PredictionInput(t, drive, new Vector2(1f, 0f), false));
            server.Apply(new PredictionInput(t, drive, new Vector2(1f, 0f), false));
        }

        // The server's tank was pushed a unit sideways (another tank in the way) when it had applied input 19.
        PredictionState at19 = Replay(20, drive);
        at19.Position += new Vector3(0f, 1f, 0f);
        Vector2 drawnBefore = prediction.DrawnPosition;
        prediction.Correct(at19, 19);
        Assert.Equal(10, prediction.Pending.Count);
        Assert.True(Vector2.Distance(drawnBefore, prediction.DrawnPosition) < 1e-4f, "the drawn tank jumped");
        // The prediction itself now stands where the server's state and the ten unapplied inputs put it.
        Assert.Equal(server.State.Position.Y + 1f, prediction.State.Position.Y, 3);

        float last = prediction.DrawnOffset;
        Assert.True(last > 0.9f);
        for (int t = 30; t < 42; t++)
        {
            Vector2 before = prediction.DrawnPosition;
            prediction.Apply(new PredictionInput(t, drive, new Vector2(1f, 0f), false));
            // No tick moves the drawn tank sideways by more than a third of the correction.
            Assert.True(MathF.Abs(prediction.DrawnPosition.Y - before.Y) < 0.34f);
            Assert.True(prediction.DrawnOffset < last);
            last = prediction.DrawnOffset;
        }

        Assert.True(last < 0.05f, "after 12 ticks the drawn tank is still " + last + " off");
    }

    [Fact]
    public void A_far_correction_is_taken_at_once()
    {
        var prediction = new Prediction(Tick, Speed);
        prediction.Reset(PredictionState.At(Vector2.Zero, 0f));
        for (int t = 0; t < 10; t++) prediction.Apply(new PredictionInput(t, Vector2.UnitY, Vector2.Zero, false));
        prediction.Correct(PredictionState.At(new Vector2(30f, -20f), 90f), 9);
        Assert.Equal(new Vector2(30f, -20f), prediction.DrawnPosition);
        Assert.Equal(0f, prediction.DrawnOffset);
        Assert.Empty(prediction.Pending);
    }

    [Fact]
    public void The_server_s_state_with_every_input_applied_leaves_nothing_to_blend()
    {
        var prediction = new Prediction(Tick, Speed);
        prediction.Reset(PredictionState.At(Vector2.Zero, 0f));
        var drive = new Vector2(0.3f, 1f);
        for (int t = 0; t < 20; t++) prediction.Apply(new PredictionInput(t, drive, Vector2.Zero, false));
        for (int applied = 5; applied < 20; applied += 5)
        {
            prediction.Correct(Replay(applied + 1, drive), applied);
            Assert.True(prediction.DrawnOffset < 1e-4f, "offset " + prediction.DrawnOffset + " after the server applied " + applied);
        }
    }

    private static PredictionState Replay(int ticks, Vector2 drive)
    {
        PredictionState s = PredictionState.At(Vector2.Zero, 0f);
        for (int t = 0; t < ticks; t++) s = PredictionSteering.Step(s, new PredictionInput(t, drive, drive == Vector2.Zero ? Vector2.Zero : AimFor(drive), false), Tick, Speed, null);
        return s;
    }

    private static Vector2 AimFor(Vector2 drive) => drive.X == 1f && drive.Y == 0f ? new Vector2(1f, 0f) : Vector2.Zero;
}
