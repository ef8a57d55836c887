using System.Numerics;
using Delvora.Game.Player;
using Delvora.Platform.TileMaps;
using Delvora.Tests.LevelGen;
using Delvora.Tests.Physics;
using Delvora.Tests.Player;

namespace Delvora.Tests.Pet;

/// <summary>What a player sees the pet do behind the hero: trail him, face its way, tilt, stop and rest.</summary>
public class PetFollowTests
{
    static readonly string[] Floor =
    [
        "#..........................................................#",
        "#..........................................................#",
        "#..........................................................#",
        "#..........................................................#",
        "#......H...................................................#",
        "############################################################",
    ];

    // The hero's point the pet walks on, 0.3 below his origin.
    static Vector3 Point(PetFixture f) => f.Hero.transform.position + f.Pet.offset;

    // The pet stands on the point the hero passed this many counted frames before: the ring holds
    // the pet's point and the newest, which the pet does not step onto in the frame it is written.
    static int Lag(PetFixture f) => f.Pet.distance - 2;

    /// <summary>Runs with the hero's points recorded once per fixed step, the pet's clock.</summary>
    sealed class Recorder(PetFixture f)
    {
        public readonly List<Vector3> hero = new(), pet = new();
        long step = -1;

        public void Step(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                f.Step();
                long now = f.Cave.Engine.Time.fixedStepCount;
                if (now == step)
                    continue;
                step = now;
                hero.Add(Point(f));
                pet.Add(f.At);
            }
        }
    }

    [Theory]
    [InlineData(0.02f)] // a frame per fixed step
    [InlineData(1f / 90f)] // the game's frame rate: some frames fall between two steps
    public void Behind_a_running_hero_the_pet_walks_his_path_a_fixed_number_of_steps_behind_and_retraces_his_jump(float frameSeconds)
    {
        using var f = new PetFixture(Floor, frameSeconds);
        f.Cave.Settle();
        f.Hero.PressButtonRight();
        var run = new Recorder(f);
        run.Step(Frames(0.8f, frameSeconds));
        f.Hero.PressButtonJump();
        run.Step(Frames(0.1f, frameSeconds));
        f.Hero.UnPressButtonJump();
        run.Step(Frames(1.2f, frameSeconds));

        int lag = Lag(f);
        int checkedSteps = 0;
        float highestHero = float.MinValue, highestPet = float.MinValue;
        for (int i = 30; i < run.pet.Count; i++)
        {
            Assert.True(Vector3.Distance(run.pet[i], run.hero[i - lag]) < 1e-4f,
                $"step {i}: the pet is at {run.pet[i]}, the hero's point {lag} steps before was {run.hero[i - lag]}");
            checkedSteps++;
            highestHero = MathF.Max(highestHero, run.hero[i - lag].Y);
            highestPet = MathF.Max(highestPet, run.pet[i].Y);
        }
        Assert.True(checkedSteps > 60, $"{checkedSteps} steps compared");
        // It jumped where he jumped, as high as he did.
        Assert.True(highestHero > Point(f).Y + 1f, "the hero never jumped");
        Assert.Equal(highestHero, highestPet, 4);
        // About a unit behind him at full speed.
        float gap = Point(f).X - f.At.X;
        Assert.InRange(gap, 0.9f, 1.1f);
    }

    static int Frames(float seconds, float frameSeconds) => (int)MathF.Round(seconds / frameSeconds);

    [Fact]
    public void Behind_a_running_hero_the_pet_is_drawn_gliding_in_every_frame_not_stepping_on_some()
    {
        using var f = new PetFixture(Floor, 1f / 90f);
        var drawn = new PoseRecorder();
        drawn.Watched.Add(f.Pet.transform);
        drawn.Watched.Add(f.Hero.transform);
        f.Cave.Engine.Renderer = drawn;
        f.Cave.Settle();
        f.Hero.PressButtonRight();
        f.Step(90);
        int first = drawn.Frames.Count;
        f.Step(60);
        var pet = drawn.Frames.Skip(first).Select(p => p[0].X).ToList();
        var hero = drawn.Frames.Skip(first).Select(p => p[1].X).ToList();
        var petMoves = pet.Zip(pet.Skip(1), (a, b) => b - a).ToList();
        var heroMoves = hero.Zip(hero.Skip(1), (a, b) => b - a).ToList();
        float perFrame = heroMoves.Average();
        Assert.True(perFrame > 0.03f, $"the hero ran {perFrame} a frame");
        // Stepped once per physics step, 5 frames in 9 would move and 4 stand still; drawn
        // between steps, every frame moves on by about the hero's own amount.
        Assert.All(petMoves, m => Assert.InRange(m, perFrame * 0.6f, perFrame * 1.4f));
        // Outside the drawing the pet stands on its trail point, as the simulation left it.
        Assert.Equal(f.Pet.positions[f.Pet.start], f.At);
    }


    [Theory]
    [InlineData(1, false, PetScript.Walking)]
    [InlineData(-1, true, PetScript.Walking)]
    public void The_pet_faces_and_walks_the_way_it_moves(int way, bool flipped, int animation)
    {
        using var f = new PetFixture(Floor, 1f / 90f);
        f.Cave.Settle();
        if (way < 0)
        {
            // Start from the far side so there is room to run left.
            f.Hero.transform.position += new Vector3(20, 0, 0);
            f.Step();
        }
        if (way > 0)
            f.Hero.PressButtonRight();
        else
            f.Hero.PressButtonLeft();
        f.Step(120);

        Assert.Equal(way, f.Pet.dir);
        Assert.Equal(flipped, f.Pet.sr!.flipX);
        // Every counted frame of the steady run shows the walk; none shows it standing.
        for (int i = 0; i < 60; i++)
        {
            f.Step();
            Assert.Equal(animation, f.Anim);
        }
        Assert.True((Point(f).X - f.At.X) * way > 0.5f, "the pet is not behind the hero");
    }

    [Fact]
    public void The_pet_tilts_nose_up_where_the_path_climbs_and_nose_down_where_it_drops()
    {
        using var f = new PetFixture(Floor);
        f.Cave.Settle();
        f.Hero.PressButtonRight();
        f.Step(40);
        f.Hero.PressButtonJump();
        float most = 0, least = 0;
        bool tiltedAnimation = false, everInTheAir = false;
        for (int i = 0; i < 80; i++)
        {
            if (i == 6)
                f.Hero.UnPressButtonJump();
            f.Step();
            float z = f.Pet.transform.eulerZ;
            z = z > 180 ? z - 360 : z;
            most = MathF.Max(most, z);
            least = MathF.Min(least, z);
            tiltedAnimation |= f.Anim == PetScript.Tilted;
            everInTheAir |= !f.Pet.onGround;
        }
        Assert.True(most > 10f, $"the pet never tilted up ({most:0.0} degrees)");
        Assert.True(least < -5f, $"the pet never tilted down ({least:0.0} degrees)");
        Assert.True(tiltedAnimation);
        Assert.True(everInTheAir, "the pet's feet never left the ground");
        // Back on the ground it stands level.
        f.Hero.UnPressButtonRight();
        f.Step(60);
        Assert.Equal(0f, f.Pet.transform.eulerZ, 3);
        Assert.True(f.Pet.onGround);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 90f)]
    public void When_the_hero_stops_the_pet_stops_stands_fifty_steps_and_then_rests_where_it_stopped(float frameSeconds)
    {
        using var f = new PetFixture(Floor, frameSeconds);
        f.Cave.Settle();
        f.Hero.PressButtonRight();
        f.Step(Frames(1.5f, frameSeconds));
        f.Hero.UnPressButtonRight();

        long firstStill = -1, firstRest = -1;
        Vector3 stoppedAt = default;
        for (int i = 0; i < Frames(2f, frameSeconds); i++)
        {
            f.Step();
            long step = f.Cave.Engine.Time.fixedStepCount;
            if (firstStill < 0 && f.Pet.stopCount == 1)
            {
                firstStill = step;
                stoppedAt = f.At;
            }
            if (firstStill >= 0)
                Assert.Equal(stoppedAt, f.At);
            if (firstRest < 0 && f.Anim == PetScript.Resting)
                firstRest = step;
            if (firstStill >= 0 && firstRest < 0)
                Assert.Equal(PetScript.Standing, f.Anim);
        }
        Assert.True(firstStill >= 0, "the pet never stood still");
        Assert.True(firstRest >= 0, "the pet never rested");
        // Fifty steps of standing, at any frame rate; it stopped behind him, where his trail ended.
        Assert.Equal(f.Pet.timeToRest, firstRest - firstStill);
        Assert.InRange(Point(f).X - stoppedAt.X, 0.1f, 1.1f);
        Assert.Equal(PetScript.Resting, f.Anim);

        // He runs on: it wakes and follows.
        f.Hero.PressButtonRight();
        f.Step(Frames(0.6f, frameSeconds));
        Assert.Equal(PetScript.Walking, f.Anim);
        Assert.Equal(0, f.Pet.stopCount);
        Assert.True(f.At.X > stoppedAt.X + 0.5f);
    }

    [Fact]
    public void Standing_shows_the_standing_animation_fifty_frames_and_the_fifty_first_rests()
    {
        // The hero has not moved since the pet woke beside him.
        using var f = new PetFixture(Floor);
        for (int i = 1; i <= f.Pet.timeToRest; i++)
        {
            f.Step();
            Assert.Equal(PetScript.Standing, f.Anim);
            Assert.Equal(i, f.Pet.stopCount);
        }
        for (int i = 0; i < 20; i++)
        {
            f.Step();
            Assert.Equal(PetScript.Resting, f.Anim);
        }
    }

    public static TheoryData<string[], float> Sides => new()
    {
        // open floor: on past him, the way it faces (right)
        { ["#.........#", "#.........#", "#....H....#", "###########"], 0.25f },
        // a wall at his right: back, not into the rock
        { ["#.........#", "#.........#", "#........H#", "###########"], -0.25f },
        // a notch one cell wide: it stays by his feet
        { ["#.........#", "#.........#", "#####H#####", "###########"], 0f },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void The_pet_steps_out_from_under_the_hero_once_and_never_into_a_wall(string[] cave, float step)
    {
        using var f = new PetFixture(cave);
        var placed = f.At;
        f.Step();
        Assert.Equal(placed.X + step, f.At.X, 4);
        Assert.True(f.Pet.stoped);
        // Once only: it stays there while he stands.
        f.Step(30);
        Assert.Equal(placed.X + step, f.At.X, 4);
        Assert.Equal(1, f.Pet.dir);
    }

    [Fact]
    public void When_the_hero_turns_back_past_the_pet_it_takes_the_short_way_waits_for_him_and_follows()
    {
        using var f = new PetFixture(Floor);
        f.Cave.Settle();
        f.Hero.PressButtonRight();
        f.Step(80);
        f.Hero.UnPressButtonRight();
        f.Hero.PressButtonLeft();
        // He runs back over the pet and on to the left.
        float turnX = f.Hero.transform.position.X, farthest = f.At.X;
        int waitedFrames = 0;
        var before = f.At;
        for (int i = 0; i < 90; i++)
        {
            f.Step();
            turnX = MathF.Max(turnX, f.Hero.transform.position.X);
            farthest = MathF.Max(farthest, f.At.X);
            if (f.Pet.positionsSize() < f.Pet.distance && f.At == before)
            {
                // Waiting for a full trail, it stands and looks at him.
                waitedFrames++;
                Assert.Equal(PetScript.Standing, f.Anim);
                Assert.True(f.Pet.sr!.flipX, "the waiting pet does not face the hero on its left");
            }
            before = f.At;
        }
        Assert.True(waitedFrames >= 5, $"the pet waited {waitedFrames} frames");
        // It cut across where his path looped back over it, short of where he turned.
        Assert.True(farthest < turnX - 0.3f, $"the pet went out to {farthest:0.00}; he turned at {turnX:0.00}");
        // Now it follows on his left-going path, behind him.
        Assert.Equal(-1, f.Pet.dir);
        Assert.Equal(PetScript.Walking, f.Anim);
        float gap = f.At.X - Point(f).X;
        Assert.InRange(gap, 0.5f, 1.1f);
    }

    // A ledge over a pit, and the wall the hero jumps across the pit to.
    static readonly string[] Pit =
    [
        "##########",
        "#........#",
        "#........#",
        "#........#",
        "#.H......#",
        "#####....#",
        "#####....#",
        "#####....#",
        "#####....#",
        "#####....#",
        "##########",
    ];

    [Fact]
    public void After_the_hero_slides_down_a_wall_the_pet_comes_down_his_track_and_sleeps_on_the_floor_beside_him()
    {
        using var f = new PetFixture(Pit, 1f / 90f);
        f.Cave.Settle();
        f.Hero.PressButtonRight();
        f.Step(20);
        f.Hero.PressButtonJump();
        f.Step(12);
        f.Hero.UnPressButtonJump();
        // Holding against the wall beyond the pit he slides down it, and stands at its foot; the
        // pet, over the pit behind him, comes down his track.
        Assert.True(f.Cave.RunUntil(() => f.Hero.onWall, 200), "the hero never reached the wall");
        Assert.False(f.Pet.onGround);
        Assert.True(f.Cave.RunUntil(() => f.Hero.onGround, 400), "the hero never came down");
        f.Hero.UnPressButtonRight();
        f.Step(250);

        Assert.Equal(PetScript.Resting, f.Anim);
        // On the floor: at the height of his point, not stopped short above it (a pixel is 0.0425).
        Assert.InRange(f.At.Y - Point(f).Y, -0.001f, 0.03f);
        // Beside him, clear of the wall (he stands against it; the pet's half width is 0.2).
        float wallFace = 9 * CaveFixture.Cell;
        Assert.True(f.At.X + f.Pet.halfWidth <= wallFace + 0.01f, $"the pet at {f.At.X:0.00} is in the wall at {wallFace:0.00}");
        Assert.True(MathF.Abs(f.At.X - Point(f).X) <= f.Pet.stopStep + 0.01f, $"the pet at {f.At} is not beside the hero at {Point(f)}");
    }

    [Fact]
    public void A_pet_in_the_air_keeps_following_and_never_rests()
    {
        using var f = new PetFixture(Floor);
        f.Cave.Settle();
        // Lift the pet off the ground by hand: in the air it must step along, not stand and rest.
        f.Pet.onGround = false;
        f.Pet.transform.position += new Vector3(0, 1.5f, 0);
        f.Step();
        f.Pet.onGround = false;
        for (int i = 0; i < 80; i++)
        {
            f.Step();
            f.Pet.onGround = false; // no ground under it in this test
            Assert.NotEqual(PetScript.Resting, f.Anim);
        }
        Assert.Equal(0, f.Pet.stopCount);
        // It walked down onto the hero's point (he stands still, so the trail is his point).
        Assert.True(Vector3.Distance(f.At, Point(f)) < 1e-4f, $"the pet is at {f.At}, the hero's point is {Point(f)}");
    }

    [Fact]
    public void While_the_game_is_paused_the_pet_neither_moves_nor_counts_towards_its_rest()
    {
        using var f = new PetFixture(Floor, 1f / 90f);
        f.Cave.Settle();
        f.Hero.PressButtonRight();
        f.Step(100);
        var at = f.At;
        f.Cave.Engine.Time.timeScale = 0;
        f.Hero.UnPressButtonRight();
        f.Step(200);
        Assert.Equal(at, f.At);
        Assert.Equal(0, f.Pet.stopCount);
        Assert.Equal(PetScript.Walking, f.Anim);
    }

    // ----- out of reach

    // A floor one tile thick over a hollow: the tile under the hero is taken away to drop him
    // straight down, the pet waiting on the floor behind him.
    static string[] Hollow(int depth)
    {
        var rows = new List<string>
        {
            "#..............................#",
            "#..............................#",
            "#..............................#",
            "#...H..........................#",
            "################################",
        };
        for (int i = 0; i < depth; i++)
            rows.Add("#..............................#");
        rows.Add("################################");
        return rows.ToArray();
    }

    [Theory]
    [InlineData(3, false)] // a drop of two units: the pet waits on the floor above
    [InlineData(14, true)] // nine units: beyond its reach, it joins him
    public void A_hero_dropped_straight_down_leaves_the_pet_waiting_above_unless_he_falls_out_of_its_reach(int depth, bool joins)
    {
        using var f = new PetFixture(Hollow(depth));
        f.Cave.Settle();
        f.Hero.PressButtonRight();
        f.Step(75);
        f.Hero.UnPressButtonRight();
        f.Step(10);
        var pet = f.At;
        var hero = f.Hero.transform.position;
        Assert.True(hero.X - pet.X > 0.6f, "the pet is not behind the hero");

        // Take away the floor under his body, straight down: the pet's stretch of floor stays.
        int floorRow = depth + 1;
        float cell = 0.68f;
        float half = 0.3f;
        for (int x = (int)MathF.Floor((hero.X - half) / cell); x <= (int)MathF.Floor((hero.X + half) / cell); x++)
        {
            Assert.True(x * cell > pet.X + 0.15f, $"the hole at {x * cell:0.00} would open under the pet at {pet.X:0.00} (hero {hero.X:0.00})");
            f.Cave.Map.SetTile(new CellPos(x, floorRow), null);
        }

        using var log = new LogCapture();
        f.Step(150);
        Assert.True(f.Hero.onGround && f.Hero.transform.position.Y < hero.Y - depth * cell + 0.1f, "the hero did not fall through");
        Assert.Equal(hero.X, f.Hero.transform.position.X, 2);
        if (joins)
        {
            // It joined him at the bottom and stands by him there.
            Assert.True(Vector3.Distance(f.At, Point(f)) < 0.5f, $"the pet is at {f.At}, the hero's point {Point(f)}");
            Assert.Contains(log.Lines, l => l.StartsWith("pet: ") && l.EndsWith("it joins him"));
        }
        else
        {
            Assert.Equal(pet, f.At);
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("pet: "));
            // When he walks on, it drops down onto his path and follows.
            f.Hero.PressButtonRight();
            f.Step(60);
            Assert.True(f.At.Y < pet.Y - 1f, "the pet stayed on the floor above");
        }
    }

    [Fact]
    public void A_hero_put_far_away_is_joined_by_the_pet_at_once()
    {
        using var f = new PetFixture(Floor);
        f.Cave.Settle();
        f.Step(5);
        using var log = new LogCapture();
        f.Hero.transform.position += new Vector3(25, 0, 0);
        f.Step(2);
        Assert.True(Vector3.Distance(f.At, Point(f)) < 1e-4f, $"the pet is at {f.At}, the hero's point {Point(f)}");
        Assert.Equal(0f, f.Pet.transform.eulerZ);
        Assert.Contains(log.Lines, l => l.StartsWith("pet: 25.") && l.EndsWith("it joins him"));
        // And follows him from there.
        f.Hero.PressButtonRight();
        f.Step(60);
        Assert.InRange(Point(f).X - f.At.X, 0.5f, 1.1f);
    }
}
