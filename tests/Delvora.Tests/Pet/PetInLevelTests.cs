/*
 * Checks how the saved pet choice turns into a pet that stands by and follows the hero, and what
 * gets logged when the data behind it is bad. The nested Level class boots the real scene on a
 * headless host, with the choice written to the shared save record before loading. The bad-content
 * tests take a LevelFixture instead: they set the record, build, open a LogCapture and then call
 * MyStart, so that its log lines are caught. The last test drives a PetFixture on a small drawn
 * floor.
 */
using System.Numerics;
using Delvora.Game.Level;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Tests.Level;
using Delvora.Tests.LevelGen;

namespace Delvora.Tests.Pet;

/// <summary>The pet in the shipped level scene, chosen from the saved pets and the shipped catalogue.</summary>
public class PetInLevelTests
{
    sealed class Level : IDisposable
    {
        public readonly HeadlessHost Host = new();

        public Level(int[] pets, int seed = 7)
        {
            Engine.SetService(new LaunchOptions { scene = JogoScene.Name, seed = seed });
            // The choice has to be in the record before the scene is loaded and stepped, because
            // the level picks its pet from there as it starts.
            SaveFile.Shared(Engine).Record.pets = pets;
            JogoScene.Register(Engine);
            Host.Load(JogoScene.Name);
            Host.Step();
        }

        public Engine Engine => Host.Engine;
        public NewPlayerMovement Hero => Engine.FindObjectOfType<NewPlayerMovement>()!;
        /// <summary>
        /// Goes through the spawn manager's reference, since FindObjectOfType passes over inactive
        /// objects and an unchosen pet is inactive.
        /// </summary>
        public GameObject PetObject => Engine.FindObjectOfType<SpawnManager>()!.pet!.gameObject;
        public PetScript Pet => PetObject.GetComponent<PetScript>()!;
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void With_no_pet_chosen_no_pet_comes_along()
    {
        // An entry of 1 marks the chosen pet; -1 and 0 both mean not chosen, so this mix covers
        // both.
        using var level = new Level([-1, -1, 0, 0]);
        level.Host.Step(100);
        Assert.False(level.PetObject.activeInHierarchy);
        Assert.Null(level.Engine.FindObjectOfType<PetScript>());
    }

    [Theory]
    [InlineData(0, "Slime", "Sprites/Pets/slime")]
    [InlineData(1, "Owl", "Sprites/Pets/owl")]
    [InlineData(2, "Bat", "Sprites/Pets/bat")]
    [InlineData(3, "Frog", "Sprites/Pets/frog")]
    public void The_chosen_pet_stands_by_the_hero_drawn_from_its_sheet_and_follows_him(int chosen, string name, string sheet)
    {
        var pets = new[] { -1, -1, 0, -1 };
        // The index is the pet's place in the catalogue: for chosen 2 the array becomes [-1, -1,
        // 1, -1].
        pets[chosen] = 1;
        using var level = new Level(pets);
        var pet = level.Pet;
        Assert.True(pet.gameObject.activeInHierarchy);
        Assert.Equal(name, pet.enem!.name);
        Assert.Equal(4, pet.animator!.anims.Length);
        Assert.True(level.Host.RunUntil(() => level.Hero.onGround, 200), "the hero never landed");
        // Twenty more steps after landing give the pet time to settle by him before the distance
        // is measured.
        level.Host.Step(20);
        Assert.True(Vector3.Distance(pet.transform.position, level.Hero.transform.position) < 0.6f, "the pet is not by the hero");
        // It is drawn from its own sheet.
        var atlas = level.Engine.Assets.Load<SpriteAtlas>(sheet)!;
        Assert.Contains(pet.sr!.sprite!, atlas.Sprites);

        // The hero runs on into the cave; the pet keeps behind him.
        var from = pet.transform.position;
        level.Hero.PressButtonRight();
        level.Host.RunSeconds(1.5f);
        Assert.True(pet.transform.position.X > from.X + 1f, $"the pet stayed at {from.X:0.00} (now {pet.transform.position.X:0.00})");
        Assert.True(Vector3.Distance(pet.transform.position, level.Hero.transform.position) < 2.5f, "the pet fell far behind");
    }

    // ----- bad content: the level manager with the small catalogue of its own tests

    [Fact]
    public void A_pet_whose_definition_is_missing_comes_along_unseen_and_the_level_goes_on()
    {
        using var level = new LevelFixture();
        // Index 1 lies inside the two-pet catalogue, so it is the missing definition that is met
        // here, not a bad index.
        level.Record.pets = [0, 1];
        PetScript? script = null;
        level.Build(s =>
        {
            script = PetBuilder.Build(level.Engine, s.player!.transform);
            s.pet = script.transform;
        });
        using var log = new LogCapture();
        level.Spawn.MyStart();
        level.Host.Step(30);
        Assert.Contains(log.Lines, l => l.Contains("\"Pets/slime\""));
        Assert.True(script!.gameObject.activeSelf);
        Assert.Null(script.enem);
        Assert.Empty(script.animator!.anims);
        Assert.Null(script.sr!.sprite);
    }

    [Fact]
    public void A_saved_pet_beyond_the_catalogue_is_reported_and_shows_nothing()
    {
        using var level = new LevelFixture();
        // The chosen index 3 is past the end of a catalogue whose valid indices are 0 and 1.
        level.Record.pets = [0, 0, 0, 1];
        PetScript? script = null;
        level.Build(s =>
        {
            script = PetBuilder.Build(level.Engine, s.player!.transform);
            s.pet = script.transform;
        });
        using var log = new LogCapture();
        level.Spawn.MyStart();
        level.Host.Step(5);
        Assert.Contains("pet 3 is not in the catalogue of 2 pets", log.Lines);
        Assert.Null(script!.enem);
    }

    [Fact]
    public void A_pet_object_without_its_script_is_reported_and_still_placed()
    {
        using var level = new LevelFixture();
        level.Record.pets = [1, 0];
        // Built without a callback, the level keeps the fixture's own pet object, which carries no
        // PetScript.
        level.Build();
        using var log = new LogCapture();
        level.Spawn.MyStart();
        Assert.Contains("the pet object has no PetScript: the pet does not follow the hero", log.Lines);
        Assert.True(level.Pet.activeSelf);
    }

    [Fact]
    public void A_trail_of_no_frames_is_reported_and_followed_as_one_frame()
    {
        string[] floor =
        [
            "#..................#",
            "#...H..............#",
            "####################",
        ];
        // Opened before the fixture, so a line logged while the pet is being built is caught as
        // well.
        using var log = new LogCapture();
        using var f = new PetFixture(floor, configure: p => p.distance = 0);
        f.Step(3);
        Assert.Contains("pet: a trail of 0 frames cannot be followed; it is 1 frame long", log.Lines);
        f.Hero.PressButtonRight();
        f.Step(40);
        // With a one-point trail it stands on the hero's newest point.
        Assert.True(Vector3.Distance(f.At, f.Hero.transform.position + f.Pet.offset) < 0.15f);
    }
}
