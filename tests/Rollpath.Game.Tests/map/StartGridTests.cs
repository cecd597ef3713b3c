/*
 * Checks the start grid at three levels: the geometry of the places on a pad, the mapping from
 * recording numbers to places, and a loaded race whose rivals must stand where both say. Place 0
 * is the player's; places from 1 up belong to rivals. The random draw is tied to the mapping,
 * because two drawn recordings with the same place would put two balls on one spot.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Map;

public class StartGridTests : IDisposable
{
    readonly MapRun run = new();

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(7f, 6f)]
    [InlineData(8f, 6f)]
    [InlineData(6f, 4f)]
    public void Every_place_stands_on_the_pad_clear_of_the_others(float width, float length)
    {
        // Index 0 is the player, hence RivalPlaces + 1 entries. With the 0.5 margin a 7 by 6 pad
        // allows |X| up to 3 and |Z| up to 2.5.
        var places = Enumerable.Range(0, StartGrid.RivalPlaces + 1).Select(i => StartGrid.Local(i, width, length, 0.5f)).ToList();
        foreach (var p in places)
        {
            Assert.InRange(MathF.Abs(p.X), 0f, width / 2 - 0.5f);
            Assert.InRange(MathF.Abs(p.Z), 0f, length / 2 - 0.5f);
        }
        for (int a = 0; a < places.Count; a++)
            for (int b = a + 1; b < places.Count; b++)
                Assert.True(Vector3.Distance(places[a], places[b]) > 1.1f, $"places {a} and {b} touch on a {width} by {length} pad");
        // nothing stands behind the player's place, where it would come between the camera and the player's ball,
        // nor straight ahead of it in its lane
        Assert.Equal(places.Min(p => p.Z), places[0].Z);
        Assert.All(places.Skip(1), p => Assert.True(MathF.Abs(p.X) > 0.9f, "a place in the player's lane at " + p));
    }

    /// <summary>
    /// Twelve recordings share eight places, wrapping after the eighth: 9 starts from place 1 and
    /// 12 from place 4.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(8, 8)]
    [InlineData(9, 1)]
    [InlineData(12, 4)]
    public void A_run_starts_from_its_place(int recording, int place) => Assert.Equal(place, StartGrid.PlaceOfRecording(recording));

    [Fact]
    public void The_eight_rivals_of_any_draw_start_from_eight_places()
    {
        var go = new GameObject("GamePlay");
        var gp = go.AddComponent<GamePlay>();
        for (int seed = 0; seed < 300; seed++)
        {
            GameRandom.InitState(seed);
            gp.RandomDataAI();
            Assert.Equal(11, gp.listRandomAI.Distinct().Count());
            // Both lists together hold the numbers 1 to 12 exactly once, so a recording in one
            // list is missing from the other.
            Assert.Equal(Enumerable.Range(1, 12), gp.listRandomAI.Concat(gp.listAI).OrderBy(n => n));
            // The rivals are entries 1 to 8 of the draw; entry 0 is skipped. Recordings 1 and 9,
            // for example, must not both be among them.
            Assert.Equal(8, gp.listRandomAI.Skip(1).Take(8).Select(StartGrid.PlaceOfRecording).Distinct().Count());
        }
    }

    [Fact]
    public void The_rivals_wait_on_the_grid_beside_the_player_and_start_there()
    {
        run.Start("Levels/race1", withRivals: true);
        var map = run.gamePlay.level_cur!;
        var player = run.ball.rigidbody!.position;
        Assert.InRange(Vector3.Distance(player, map.start_Pos!.position), 0f, 0.1f);
        var balls = run.gamePlay.listballrace.Select(r => r.Ball!.transform.position).ToList();
        Assert.Equal(8, balls.Count);
        // each rival's first recorded pose is its place: eight places, none on the player
        var places = run.gamePlay.listballrace.Select(r => map.GridPlace(StartGrid.PlaceOfRecording(r.idata))).ToList();
        Assert.Equal(8, places.Select(p => (MathF.Round(p.X, 2), MathF.Round(p.Z, 2))).Distinct().Count());
        for (int i = 0; i < 8; i++)
        {
            Assert.True(Vector3.Distance(balls[i], places[i]) < 0.1f, "rival " + (i + 1) + " at " + balls[i] + ", its place " + places[i]);
            Assert.True(Vector3.Distance(balls[i], player) > 1.1f);
        }
    }
}
