/*
 * Checks how a level is laid out from its file and how the tables around it choose their entries.
 * The first two tests build levels through CourseHarness and compare measured distances and
 * positions, with an additional piece or with mirroring. The other two need no level: one asks
 * BackgroundManager for an index, the other lets AdditionalLevelTable create an object from
 * templates registered in a bare world.
 */
using System.Numerics;
using Sumway.Engine;

public class LevelSceneTests
{
    [Fact]
    public void The_road_is_measured_over_the_level_and_an_additional_piece_moves_the_goal_behind_it()
    {
        // The pieces cover z from -20 to 20 and from 40 to 60. The end is therefore 60 despite the
        // gap, the width is the 4 of the wider piece, and the goal stays at the given 50.
        var level = CourseHarness.Road(length: 50f, roads:
        [
            new RoadSpec { Z = -20f, Length = 40f, Width = 3f },
            new RoadSpec { Z = 40f, Length = 20f, Width = 4f },
        ]);
        using (var plain = CourseHarness.Build(level))
        {
            Assert.Equal(60f, plain.Level.RoadEndDistance, 4);
            Assert.Equal(4f, plain.Level.RoadWidth, 4);
            Assert.Equal(50f, plain.Level.GoalDistance, 4);
        }
        var extra = new LevelFile
        {
            Kind = LevelFileKinds.Additional,
            Roads = [new RoadSpec { Z = 0f, Length = 30f }],
            Enemies = [new EnemySpec { Z = 10f, Number = 4 }],
        };
        // The piece is placed at the old goal, z = 50, and its 30 of road push the goal to 80 and
        // the road's end to 90.
        using var h = CourseHarness.Build(level, additional: extra);
        Assert.Equal(90f, h.Level.RoadEndDistance, 4);
        Assert.Equal(80f, h.Level.GoalDistance, 4);
        var piece = h.Level.GetComponentInChildren<AdditionalLevel>()!;
        Assert.Same(h.Level.Transform, piece.Transform.Parent);
        Assert.Equal(50f, piece.Transform.Position.Z, 4);
        // Its enemy is sized on the piece's own curve, not the level's.
        var enemy = piece.enemies.Single();
        Assert.Equal(NumberSetter.ScaleFor(4, 300, 0.4f, 0.8f), enemy._numberSetter.CurrentScale, 4);
    }

    [Fact]
    public void A_mirrored_level_negates_the_x_of_its_direct_children_and_mirrors_gate_destinations()
    {
        var file = CourseHarness.Road(enemies: [new EnemySpec { X = 1f, Z = 5f, Number = 1 }],
            gates: [new GateSpec { X = 0.5f, Z = 10f, Destination = [3f, 0f, 8f] }]);
        using var h = CourseHarness.Build(file, mirror: true);
        Assert.Equal(-1f, h.Level.Enemies[0].Transform.Position.X, 4);
        var gate = h.Level.GetComponentInChildren<RouteTransitionGate>()!;
        Assert.Equal(-0.5f, gate.GetPositionOnWorld().X, 4);
        // The destination is an offset from the gate. Mirroring negates both x values, so -0.5 - 3
        // = -3.5, while z stays 10 + 8 = 18.
        Assert.Equal(new Vector3(-3.5f, 0f, 18f), gate.GetDestinationOnWorld());
    }

    /// <summary>
    /// The index is the level divided by the interval, wrapped at the three settings: 14 / 5 gives
    /// 2, and 15 / 5 gives 3, which wraps to 0. An interval of 0 gives -1, meaning no setting,
    /// instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0)]
    [InlineData(5, 4, 0)]
    [InlineData(5, 5, 1)]
    [InlineData(5, 14, 2)]
    [InlineData(5, 15, 0)]
    [InlineData(0, 7, -1)]
    public void The_background_changes_every_interval_and_starts_again_after_the_last(int interval, int level, int setting)
    {
        var backgrounds = new BackgroundManager { Settings = [new(), new(), new()] };
        backgrounds.SetChangeInterval(interval);
        Assert.Equal(setting, backgrounds.SettingIndexFor(level));
    }

    [Fact]
    public void An_additional_table_instantiates_the_entry_past_its_offset()
    {
        using var world = new World(new WorldOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N")) });
        world.Log.WriteToConsole = false;
        var made = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            string path = $"Levels/A{i}";
            // The factory runs when the template is instantiated, not when it is registered, so
            // the list records only what is really created. Each factory keeps the path of its own
            // round of the loop.
            world.Resources.RegisterTemplate(path, new Template(path, (w, parent) =>
            {
                made.Add(path);
                var go = new GameObject(w, path, parent);
                go.AddComponent<AdditionalLevel>();
                return go;
            }));
        }
        var table = new AdditionalLevelTable
        {
            OffsetCount = 10,
            LevelMetaDataList = Enumerable.Range(0, 4).Select(i => new LevelMetaData { LoadPath = $"Levels/A{i}" }).ToArray(),
        };
        var root = world.CreateObject("Root");
        // 13 less the offset of 10 is entry 3, the last of the four.
        Assert.NotNull(table.Instantiate(world, 13, root.Transform));
        // Comparing the whole list also shows that no other entry was created along the way.
        Assert.Equal(["Levels/A3"], made);
    }
}
