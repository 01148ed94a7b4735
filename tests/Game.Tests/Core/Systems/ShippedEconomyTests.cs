/*
 * Plays a short session on the repository's real content instead of on made-up tables, so that a
 * broken table row shows up. It goes from the starting rooms to the project list, a contract that
 * pays and a finished build, reading ids and times from the tables where it can.
 */
using Engine.Mathematics;
using Engine.Resources;
using Game.Core.Config;
using Game.Core.Constants;
using TestSupport;

namespace Game.Tests.Core.Systems;

/// <summary>The first session on the shipped tables: the starting rooms, the guide project, a build and a pay-out.</summary>
public sealed class ShippedEconomyTests : EconomyFixture
{
    /// <summary>
    /// The fixture's constructor runs before this body, so the content root changes only after the
    /// fixture is set up.
    /// </summary>
    public ShippedEconomyTests() => ResourceStore.ContentRoot = RepositoryPaths.Content;

    [Fact]
    public void A_first_session_opens_the_starting_rooms_offers_the_guide_project_and_pays_for_it()
    {
        var rows = RoomTemplateData.Instance!.Arr();
        Assert.All(rows.Where(r => r.Unlock), r => Assert.Equal(G.RoomState.Unlock, Rooms.GetRoomState(int.Parse(r.key))));
        Assert.Empty(Host.Errors);

        // A fixed seed makes the drawn list the same on each run.
        EngineRandom.InitState(5);
        Projects.RefreshSignListData();
        var list = ProjectRecord.SignProjectDataList;
        Assert.Equal(0, list[0]);
        // The guide project takes one of the row's Num places; it neither lengthens the list nor
        // appears twice.
        Assert.Equal(list.Count, list.Distinct().Count());
        Assert.Equal(ProjectRandomTemplateData.Instance!.Arr()[0].Num, list.Count);
        Assert.Empty(Host.Errors);

        var theatre = int.Parse(rows.First(r => r.RoomType == G.RoomType.Theatre && r.Unlock).key);
        Projects.CommitContract(theatre, 0);
        ClockAt(10);
        var money = User.Money.Value;
        for (var i = 0; i < 30; i++) Projects.UpdateMovieContract();
        Assert.True(User.Money.Value > money);

        var locked = rows.First(r => r.RoomType == G.RoomType.Theatre && !r.Unlock);
        Rooms.BuildRoom(int.Parse(locked.key));
        // Passes the whole build time in one catch-up step.
        Rooms.UpdateRoomBuilding(locked.UnlockTime);
        Assert.Equal(G.RoomState.Unlock, Rooms.GetRoomState(int.Parse(locked.key)));
    }
}
