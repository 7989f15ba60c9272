/*
 * Checks how a catalogue of level groups turns a level index into a level, and how a LevelBatch
 * deals out its list in turns. Helpers build groups of templates whose names carry the group's
 * letter and the position, so an expected order of play can be written as a string of names. The
 * lookup is compared with such strings, and over long ranges with a slow step-by-step walk that
 * serves as the reference. Broken catalogues must fail the lookup and be named by validation.
 */
using TamsorGames.Platform.Data;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests;

public class LevelCatalogueTests
{
    readonly Engine engine = new();

    LevelController Template(string name)
    {
        var t = engine.CreateTemplate(name);
        return t.AddComponent<LevelController>();
    }

    /// <summary>
    /// Levels are numbered from 0 within the group, so Group("B", 3, 2) holds B0, B1 and B2 and
    /// plays two of them per visit.
    /// </summary>
    LevelGroup Group(string prefix, int levels, int batchCount)
    {
        var g = new LevelGroup { GroupID = prefix, BatchLevelCount = batchCount };
        for (int i = 0; i < levels; i++) g.Levels.Add(Template(prefix + i));
        return g;
    }

    // Group 0: A0 A1; group 1: B0 B1 B2; group 2: C0 C1; play loops from group 1.
    LevelExecutioner WorkedExample(int group1Count) => new()
    {
        LevelGroups = { Group("A", 2, 2), Group("B", 3, group1Count), Group("C", 2, 2) },
        LoopGroupIndex = 1,
    };

    static string Names(LevelExecutioner c, int count) =>
        string.Join(" ", Enumerable.Range(0, count).Select(i => c.GetLevel(i).Name));

    [Fact]
    public void WorkedExample_BothColumns()
    {
        // With two per visit, B stops at B1 on the first pass. The loop returns to group 1 and
        // goes on with B2, then wraps to B0; C has played both its levels, so it starts again at
        // C0. The A group is never visited again.
        Assert.Equal("A0 A1 B0 B1 C0 C1 B2 B0 C0 C1 B1 B2 C0 C1", Names(WorkedExample(2), 14));
        Assert.Equal("A0 A1 B0 B1 B2 C0 C1 B0 B1 B2 C0 C1 B0 B1", Names(WorkedExample(3), 14));
    }

    // Groups written as "levels:count", named X, Y, ... in order.
    [Theory]
    [InlineData("3:3", 0, "X0 X1 X2 X0 X1 X2 X0")]          // one group plays its levels in order for ever
    [InlineData("3:3 2:2", 1, "X0 X1 X2 Y0 Y1 Y0 Y1")]      // looping on the last group goes on where it left off
    [InlineData("3:0 2:0", 0, "X0 Y0 X1 Y1 X2 Y0 X0")]      // a count below 1 acts as 1
    [InlineData("3:-2 2:1", 0, "X0 Y0 X1 Y1 X2 Y0 X0")]
    public void GroupsAndLoops(string groups, int loop, string expected)
    {
        var catalogue = new LevelExecutioner { LoopGroupIndex = loop };
        var groupTexts = groups.Split(' ');
        for (int g = 0; g < groupTexts.Length; g++)
        {
            var parts = groupTexts[g].Split(':').Select(int.Parse).ToArray();
            catalogue.LevelGroups.Add(Group(((char)('X' + g)).ToString(), parts[0], parts[1]));
        }
        Assert.Equal(expected, Names(catalogue, 7));
    }

    // The lookup as written out step by step, one level at a time: the meaning that counting whole passes
    // must keep.
    static string Walk(LevelExecutioner c, int index)
    {
        // Each group keeps its own position between visits; that is what lets a later pass go on
        // from where the group stopped.
        var positions = c.LevelGroups.Select(_ => 0).ToArray();
        int g = 0, taken = 0;
        bool wrapped = false;
        void Step(int group) => positions[group] = positions[group] >= c.LevelGroups[group].Levels.Count - 1 ? 0 : positions[group] + 1;
        for (int i = 0; i < index; i++)
        {
            // A count of 0 or less makes this false at once, so the group still plays the one
            // level it was entered with.
            if (taken < c.LevelGroups[g].BatchLevelCount - 1) { Step(g); taken++; continue; }
            if (g == c.LevelGroups.Count - 1) { g = c.LoopGroupIndex; wrapped = true; } else g++;
            // On the first pass a group is entered at its untouched position 0. After the first
            // wrap, the position is the level last played there, so entering must move past it.
            if (wrapped) Step(g);
            taken = 0;
        }
        return c.LevelGroups[g].Levels[positions[g]].Name;
    }

    [Theory]
    [InlineData("2:2 3:2 2:2", 1)]
    [InlineData("2:2 3:3 2:2", 1)]
    [InlineData("3:3 5:4 11:4 6:6", 3)]
    [InlineData("3:3 5:5 6:6 11:4", 3)]
    [InlineData("2:0 3:7 4:-1", 0)]
    [InlineData("4:1 1:1", 1)]
    public void Lookup_GivesTheLevelOfTheStepByStepWalk_AtEveryIndex(string groups, int loop)
    {
        var catalogue = new LevelExecutioner { LoopGroupIndex = loop };
        foreach (var (text, g) in groups.Split(' ').Select((t, g) => (t, g)))
        {
            var parts = text.Split(':').Select(int.Parse).ToArray();
            catalogue.LevelGroups.Add(Group(((char)('P' + g)).ToString(), parts[0], parts[1]));
        }
        // 600 indices cover many passes through the looped groups, enough for batches that do not
        // divide their group's size to wrap repeatedly.
        for (int i = 0; i < 600; i++) Assert.Equal(Walk(catalogue, i), catalogue.GetLevel(i).Name);
    }

    [Fact]
    public void Lookup_OfTheLargestLevelNumber_FollowsTheSameRule()
    {
        // One group of 3 looping from itself: index i gives level i mod 3; 2,147,483,646 = 3 x 715,827,882.
        var catalogue = new LevelExecutioner { LevelGroups = { Group("X", 3, 3) } };
        Assert.Equal("X0", catalogue.GetLevel(int.MaxValue - 1).Name);
        // The largest int is also a valid index, so the lookup must not add 1 to it in int
        // arithmetic.
        Assert.Equal("X1", catalogue.GetLevel(int.MaxValue).Name);
    }

    [Fact]
    public void Lookup_IsAPureFunctionOfTheIndex()
    {
        var catalogue = WorkedExample(2);
        var first = catalogue.GetLevel(9);
        // A lookup in between would shift the next answer if the catalogue remembered its place.
        catalogue.GetLevel(3);
        catalogue.LevelGroups[1].currentLevelIndex = 2; // a stored scratch value never matters
        Assert.Same(first, catalogue.GetLevel(9));
        // A negative index gives the first level instead of failing.
        Assert.Equal("A0", catalogue.GetLevel(-5).Name);
    }

    [Theory]
    [InlineData("no groups", "The catalogue has no level groups.", "the catalogue needs at least one level group")]
    [InlineData("loop outside", "LoopGroupIndex 2 is outside the 2 level groups.", "LoopGroupIndex 2 is outside the 2 level groups")]
    [InlineData("empty group", "Level group 1 has no levels.", "level group 1 has no levels")]
    public void BrokenCatalogues_FailTheLookup_AndAreReportedByValidation(string broken, string lookupError, string validation)
    {
        var catalogue = new LevelExecutioner { LevelGroups = { Group("X", 1, 1), Group("Y", 1, 1) } };
        switch (broken)
        {
            case "no groups": catalogue.LevelGroups.Clear(); break;
            case "loop outside": catalogue.LoopGroupIndex = 2; break;
            case "empty group": catalogue.LevelGroups[1].Levels.Clear(); break;
        }
        // Index 5 lies beyond the two levels of the first pass, so the lookup has to use the loop
        // index as well as both groups.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => catalogue.GetLevel(5));
        // The whole message is compared, so the exception must carry no parameter name: .NET would
        // append it to the text.
        Assert.Equal(lookupError, e.Message);
        Assert.Equal(new[] { validation }, catalogue.Validate());
    }

    [Fact]
    public void SoundCatalogue_PassesValidation() => Assert.Empty(WorkedExample(2).Validate());

    [Theory]
    [InlineData(true, 2, "L0 L1|L2 L0|L1 L2")]
    [InlineData(false, 2, "L0 L1 L2|L0 L1 L2|L0 L1 L2")]
    public void Batches_RotateThroughTheList(bool cut, int count, string expected)
    {
        var batch = new LevelBatch { CutLevelsIntoBatches = cut, BatchLevelCount = count };
        for (int i = 0; i < 3; i++) batch.Levels.Add(Template("L" + i));
        // The query is lazy: the batches are drawn when Join below enumerates it. Enumerating it a
        // second time would draw three more and move the rotation on.
        var calls = Enumerable.Range(0, 3).Select(_ => string.Join(" ", batch.GetNextLevelBatch().Select(l => l.Name)));
        Assert.Equal(expected, string.Join("|", calls));
    }

    [Fact]
    public void EmptyBatch_IsEmptyUncut_AndAnErrorWhenCut()
    {
        // Uncut, the batch is simply the whole list, so an empty list is a valid answer. Cut,
        // there is no level to fill the two places with.
        Assert.Empty(new LevelBatch { BatchLevelCount = 2 }.GetNextLevelBatch());
        var cut = new LevelBatch { CutLevelsIntoBatches = true, BatchLevelCount = 2 };
        Assert.Throws<ArgumentOutOfRangeException>(() => cut.GetNextLevelBatch());
    }
}
