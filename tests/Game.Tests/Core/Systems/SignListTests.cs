/*
 * Checks how the list of projects on offer is drawn. SignListDraw.Draw first draws levels by
 * weight and then positions within a level, and these tests call it directly with a small
 * catalogue and either seeded or scripted generators. The last two tests go through
 * Projects.RefreshSignListData instead, which adds the guide project to a first list and writes
 * the result. Project ids carry their level in the tens digit, so a result can be judged from its
 * ids alone.
 */
using System.Numerics;
using Engine.Mathematics;
using Game.Core.Config;
using Game.Core.Systems;

namespace Game.Tests.Core.Systems;

public sealed class SignListTests : EconomyFixture
{
    /// <summary>Five projects of level 1, two of level 2, one of level 3, none of level 4.</summary>
    private static readonly ProjectTemplate[] Catalogue =
    [
        .. Enumerable.Range(10, 5).Select(id => Project(id, 1)),
        Project(20, 2), Project(21, 2),
        Project(30, 3),
    ];

    private static ProjectTemplate Project(int id, int level) => new() { key = id.ToString(), LevelId = level.ToString() };

    /// <summary>
    /// Key and level are fixed because the tests that use this row hand it straight to Draw and
    /// vary only the weights and the count.
    /// </summary>
    private static ProjectRandomTemplate Row(string weight, int num) => new() { key = "1", level = 1, Weight = weight, Num = num };

    /// <summary>
    /// Holds for this catalogue's numbering only: 10 to 14 give 1, 20 and 21 give 2, 30 gives 3.
    /// </summary>
    private static int LevelOf(int id) => id / 10;

    /// <summary>A generator that answers from scripts: uniform values for the level draws, integers for the positions.</summary>
    private sealed class Scripted(float[] values, int[] ranges) : IRandomSource
    {
        /// <summary>
        /// Queues make the script strict: a draw that asks for more values than were scripted
        /// throws and fails the test.
        /// </summary>
        private readonly Queue<float> values = new(values);
        private readonly Queue<int> ranges = new(ranges);

        /// <summary>
        /// The bounds are ignored, so a script must itself stay within the number of projects of
        /// the level.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => ranges.Dequeue();

        /// <summary>
        /// Throws so that a draw using another kind of random number is noticed at once.
        /// </summary>
        public float Range(float minInclusive, float maxInclusive) => throw new NotSupportedException();

        public float Value => values.Dequeue();

        public Vector2 InsideUnitCircle => throw new NotSupportedException();
    }

    [Theory]
    [InlineData("1:50,2:30,3:20", 1)]
    [InlineData("1:50,2:30,3:20", 4)]
    [InlineData("1:50,2:30,3:20", 6)]
    [InlineData("1:50,2:30,3:20", 9)]
    [InlineData("1:1,2:0,3:-5", 3)]
    [InlineData("1:20,4:80,5:0", 8)]
    public void Every_draw_offers_distinct_existing_projects_grouped_by_level_within_each_level_cap(string weight, int num)
    {
        // Levels of positive weight that have projects can take max(1, n - 1) draws each.
        var positive = weight.Split(',').Select(p => p.Split(':')).Where(p => int.Parse(p[1]) > 0).Select(p => int.Parse(p[0])).ToHashSet();
        // Levels without projects add 0. For the first weights the cap is 4 + 1 + 1 = 6, so asking
        // for 9 yields 6; for "1:1,2:0,3:-5" only level 1 counts, with a cap of 4.
        var cap = positive.Sum(l => Catalogue.Count(p => LevelOf(int.Parse(p.key)) == l) is var n and > 0 ? Math.Max(1, n - 1) : 0);
        for (var seed = 0; seed < 200; seed++)
        {
            // The level generators are seeded from the shared one, so a single seed fixes the
            // whole draw and a failing seed can be run again.
            var shared = new RandomSource(seed);
            var ids = SignListDraw.Draw(Row(weight, num), Catalogue, shared, () => new RandomSource(shared.Range(0, int.MaxValue)));

            Assert.Equal(ids.Count, ids.Distinct().Count());
            Assert.All(ids, id => Assert.Contains(Catalogue, p => p.key == id.ToString()));
            var levels = ids.Select(LevelOf).ToList();
            foreach (var group in levels.GroupBy(l => l))
            {
                var n = Catalogue.Count(p => LevelOf(int.Parse(p.key)) == group.Key);
                // One project is held back from a level, except where it has only one: five
                // projects allow 4, two allow 1, and one allows 1.
                Assert.InRange(group.Count(), 1, Math.Max(1, n - 1));
                // A level is in one piece when its first and last places are count - 1 apart. In
                // [1,1,2] level 1 gives 1 - 0 = 1, which fits 2 - 1; in [1,2,1] it gives 2, which
                // does not.
                Assert.True(levels.LastIndexOf(group.Key) - levels.IndexOf(group.Key) == group.Count() - 1, $"level {group.Key} is split in [{string.Join(",", ids)}]");
            }
            // Level 4 has weight but no projects, and drawing it can end the list early, so the
            // length is not checked for that case.
            if (!positive.Contains(4)) Assert.Equal(Math.Min(num, cap), ids.Count);
        }
    }

    [Fact]
    public void Levels_come_in_the_order_first_drawn_and_projects_in_the_order_their_positions_were_drawn()
    {
        // One generator per level, handed out in the order the levels were first drawn: 2, 3, 1.
        // For level 1 the second 3 repeats a position already taken and is drawn again, so 3 and 0
        // give projects 13 and 10.
        var fresh = new Queue<IRandomSource>([new Scripted([], [1]), new Scripted([], [0]), new Scripted([], [3, 3, 0])]);
        // 0.9 draws level 2, then level 3 (level 2 is full); 0.1 draws level 1 twice once the others are full.
        var shared = new Scripted([0.9f, 0.9f, 0.1f, 0.1f], []);

        var ids = SignListDraw.Draw(Row("1:1,3:1,2:1", 4), Catalogue, shared, fresh.Dequeue);

        // Level 2 comes first although the row names it last: the order follows the draws, not the
        // row.
        Assert.Equal([21, 30, 13, 10], ids);
    }

    /// <summary>
    /// The row asks for 4. Five projects allow exactly 4, while four allow only 3.
    /// </summary>
    [Theory]
    [InlineData(5, 4)]
    [InlineData(4, 3)]
    public void A_level_never_offers_its_last_project_and_a_row_asking_for_more_ends_short(int projects, int expected)
    {
        var catalogue = Enumerable.Range(10, projects).Select(id => Project(id, 1)).ToArray();
        var ids = SignListDraw.Draw(Row("1:100", 4), catalogue, new RandomSource(3), () => new RandomSource(4));

        Assert.Equal(expected, ids.Distinct().Count());
        // Checked both ways: a short list must log the error, and a full one must not.
        Assert.Equal(expected < 4, Host.Errors.Any(e => e.Contains(SignListDraw.ConfigError, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("4:100", 3)]          // a level without projects
    [InlineData("1:0,2:-1", 3)]       // no positive weight
    [InlineData("x,1:y,:", 2)]        // nothing readable
    public void A_broken_row_ends_with_a_logged_error_instead_of_drawing_for_ever(string weight, int num)
    {
        var ids = SignListDraw.Draw(Row(weight, num), Catalogue, new RandomSource(1), () => new RandomSource(2));

        Assert.Empty(ids);
        Assert.Contains(Host.Errors, e => e.StartsWith(SignListDraw.ConfigError, StringComparison.Ordinal));
    }

    [Fact]
    public void The_row_is_chosen_for_game_level_one_whatever_the_player_level()
    {
        ProjectRandomTemplate[] rows = [new() { key = "a", level = 3 }, new() { key = "b", level = 1 }, new() { key = "c", level = 5 }, new() { key = "d", level = 0 }];
        // Level 0 is taken over the exact match at level 1. When only rows above level 1 are left
        // the answer is still a row, here "a" at level 3, and only an empty table gives null.
        Assert.Equal("d", SignListDraw.ChooseRow(rows, 1)!.key);
        Assert.Equal("a", SignListDraw.ChooseRow(rows[..1], 1)!.key);
        Assert.Equal("a", SignListDraw.ChooseRow([rows[0], rows[2]], 1)!.key);
        Assert.Null(SignListDraw.ChooseRow([], 1));
    }

    [Fact]
    public void Only_the_very_first_list_puts_the_guide_project_in_front_and_every_list_is_written()
    {
        // Level 2 holds only projects 2 and 3, so the guide project 0 (level 1) can come in only by the first-list rule.
        Table("ProjectTemplateData",
            """{"key":"0","LevelId":"1"}""", """{"key":"1","LevelId":"1"}""",
            """{"key":"2","LevelId":"2"}""", """{"key":"3","LevelId":"2"}""");
        Table("ProjectRandomTemplateData", """{"key":"1","level":1,"Weight":"2:1","Num":1}""");
        for (var seed = 0; seed < 20; seed++)
        {
            EngineRandom.InitState(seed);
            // An empty record makes the next refresh a first list again, so both refreshes are
            // tried for each seed.
            ProjectRecord.SignProjectDataList.Clear();

            Projects.RefreshSignListData();
            // Num is 1, so the guide project takes the only place and the drawn project drops out.
            Assert.Equal([0], StoredProjects.signProjectDataList);
            Projects.RefreshSignListData();
            Assert.Single(StoredProjects.signProjectDataList, id => id is 2 or 3);
        }
    }

    [Fact]
    public void A_first_list_of_no_projects_stays_empty()
    {
        // The guide project is not added beyond the row's count, so a count of 0 leaves nothing.
        Table("ProjectRandomTemplateData", """{"key":"1","level":1,"Weight":"1:1","Num":0}""");
        Projects.RefreshSignListData();
        Assert.Empty(ProjectRecord.SignProjectDataList);
    }
}
