/*
 * Runs the save models inside a started game and checks what reaches the disk and what comes back.
 * The tests share one pattern: use the architecture, change or replace files under the archive's
 * root, call Restart and read the models anew. Models fetched before a restart belong to the old
 * run, so they have to be fetched again after it. The cases cover a first run, saving all files, a
 * corrupt file, files with nulls and the writes made by single changes.
 */
using System.Formats.Nrbf;
using Engine.Resources;
using Foundation.Persistence;
using Game.Core;
using Game.Core.Models;
using Game.Core.Systems;
using Game.Core.Utils;
using TestSupport;

namespace Game.Tests.Core;

public sealed class SaveModelsTests : IDisposable
{
    private readonly TestHost host = new(GameModule.WithDependencies, TestContent.Shipped);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// RootPath is joined by plain concatenation, so it has to end with a separator.
    /// </summary>
    private static string SaveFile(string name) => ArchiveManager.RootPath + name + ".dat";

    // A new process: the architecture, the archive and the tables are built again from the files.
    private void Restart() => host.Restart();

    [Fact]
    public void A_first_run_builds_every_first_run_record_and_writes_no_file()
    {
        var a = Quorravendel.Interface;
        var user = a.GetModel<UserModel>()!;

        Assert.Equal(600, user.Money.Value);
        Assert.Equal(50, user.Gem.Value);
        Assert.Equal(40, user.Power.Value);
        Assert.Equal(new DateTime(1, 1, 1, 7, 50, 0), user.GameTime.Value);
        Assert.Equal(1, user.GameLevel.Value);
        Assert.True(a.GetSystem<UserDataSystem>().IsNeedSelectPlayer());
        Assert.False(string.IsNullOrEmpty(user.Data.userId));
        Assert.Equal(180f, a.GetModel<WindstormSaveModel>()!.Data.windstormCountDown);
        Assert.Equal((1, 1), (a.GetModel<SceneModel>()!.CurrentSceneId, a.GetModel<SceneModel>()!.LastSceneId));
        // Only the rooms are written: opening the starting rooms sets their starting equipment.
        var written = Directory.GetFiles(ArchiveManager.RootPath, "*.dat").Where(f => new FileInfo(f).Length > 0).Select(Path.GetFileName);
        // Files of zero length are filtered out above, so the claim is that only the rooms have
        // any content.
        Assert.Equal(["s_room.dat"], written);
        // Compares the order as well as the types, so registering a model in another place fails
        // here.
        Assert.Equal(
            [typeof(SceneModel), typeof(WindstormSaveModel), typeof(UserModel), typeof(ProjectModel), typeof(RoomModel), typeof(RoleSaveModel)],
            ArchiveManager.Instance!.GetAllModels().Select(m => m.GetType()));
    }

    [Fact]
    public void The_save_all_writes_six_files_that_a_standard_decoder_reads_with_the_record_names()
    {
        var a = Quorravendel.Interface;
        // One contract and one staff member are added so that the project and staff files also
        // hold a record of their own type inside a collection.
        a.GetModel<ProjectModel>()!.ProjectContractDataDic[104] = new ProjectContractData { roomId = 104, projectId = 0, earning = 30 };
        a.GetModel<RoleSaveModel>()!.RoleSave.Add(new RoleSaveData { roleId = "2001", roomID = 104, workType = Game.World.Roles.RoleWorkType.InRoom });
        GameUtil.SaveAllGameData();

        // File name against the class name stored as the root of that file. The decoder only reads
        // names and values and needs none of the game's types, so this checks the file itself and
        // not the codec against itself.
        var expected = new Dictionary<string, string>
        {
            ["s_user"] = "UserModelData", ["s_project"] = "ProjectModelData", ["s_room"] = "AllRoomData",
            ["s_roleSave"] = "AllRoleSaveData", ["s_scene"] = "SceneSaveData", ["s_windstormSave"] = "WindstormSaveData",
        };
        foreach (var (file, record) in expected)
        {
            using var stream = File.OpenRead(SaveFile(file));
            var root = (ClassRecord)NrbfDecoder.Decode(stream);
            Assert.Equal(record, root.TypeName.FullName);
            Assert.Equal("Assembly-Velmora", root.TypeName.AssemblyName!.Name);
        }

        using (var s = File.OpenRead(SaveFile("s_user")))
        {
            var user = (ClassRecord)NrbfDecoder.Decode(s);
            // Sequence matters: the members must be stored in exactly this order.
            Assert.Equal(["userId", "userPlatform", "money", "gem", "power", "usedPower", "lastLeaveDate", "onlineTime", "gameTime",
                "gamePassDay", "gameLevel", "playerRoleID", "playerName"], user.MemberNames);
            var money = user.GetClassRecord("money")!;
            // The type argument is spelled out in full with its assembly, as stored in the file,
            // which is not how the running platform would name it.
            Assert.Equal("Sorvanti.BindableProperty`1[[System.Int64, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]", money.TypeName.FullName);
            Assert.Equal(600L, money.GetInt64("mValue"));
            // No player has been chosen yet, and the text is stored as null, not as an empty
            // string.
            Assert.Null(user.GetString("playerRoleID"));
        }
        using (var s = File.OpenRead(SaveFile("s_roleSave")))
        {
            var all = (ClassRecord)NrbfDecoder.Decode(s);
            Assert.Equal(["RoleSaveData"], all.MemberNames);
        }
    }

    [Fact]
    public void Saved_records_load_back_as_stored_and_a_corrupt_user_file_resets_only_the_user_and_is_kept_aside()
    {
        var a = Quorravendel.Interface;
        // Spending 100 would leave 500. The 600 expected after the restart therefore proves that
        // the user was made new and not carried over.
        a.GetSystem<UserDataSystem>().TryUseCurrency(CurrencyType.Money, 100);
        a.GetModel<ProjectModel>()!.SignProjectDataList.AddRange([0, 3, 5]);
        a.GetModel<ProjectModel>()!.Save();
        // Done last before the restart, so no later call of the test can write a good user file
        // over these bytes.
        File.WriteAllBytes(SaveFile("s_user"), [0, 1, 2, 3, 4, 5, 6, 7]);

        Restart();
        var b = Quorravendel.Interface;

        Assert.Equal(600, b.GetModel<UserModel>()!.Money.Value);
        Assert.Equal([0, 3, 5], b.GetModel<ProjectModel>()!.SignProjectDataList);
        // Exactly one file may be set aside, and its bytes must be unchanged; the pattern leaves
        // the rest of its name open.
        var kept = Assert.Single(Directory.GetFiles(ArchiveManager.RootPath, "s_user*.bad*"));
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], File.ReadAllBytes(kept));
    }

    [Fact]
    public void A_save_with_null_references_loads_with_new_game_values_in_their_place_and_its_null_entries_left_out()
    {
        // The platform's formatter wrote these files with null references and null list and dictionary entries.
        var nulls = Path.Combine(RepositoryPaths.Root, "tests", "Game.Tests", "Core", "SaveFixtures", "nulls");
        // The fixture files take the place of any that exist; the restart after it is what makes
        // the models read them.
        foreach (var file in Directory.GetFiles(nulls, "*.dat")) File.Copy(file, SaveFile(Path.GetFileNameWithoutExtension(file)), true);

        Restart();
        var a = Quorravendel.Interface;

        var user = a.GetModel<UserModel>()!;
        // Money was null in the file and gets the new-game 600, while gem keeps its stored 42:
        // only the holes are filled.
        Assert.Equal((600L, 42L), (user.Money.Value, user.Gem.Value));
        Assert.Equal(new DateTime(1, 1, 1, 7, 50, 0), user.GameTime.Value);
        var projects = a.GetModel<ProjectModel>()!;
        Assert.Equal(0, projects.ListRefreshCooldown.Value);
        Assert.Empty(projects.SignProjectDataList);
        Assert.Empty(projects.ProjectContractDataDic);
        // The file had key 7 with a null value; the entry is dropped, not replaced by an empty
        // project.
        Assert.Empty(projects.ProjectDataDic);
        // Room 101 is open from the start; its levels were lost with their dictionary, so its starting equipment is
        // given level 1 again.
        var room = a.GetModel<RoomModel>()!.RoomInfos[101];
        // The stored unlock time was 3. State 2 with time 0 shows that the room was opened while
        // loading.
        Assert.Equal((2, 0), (room.roomState, room.unlockTime.Value));
        Assert.NotEmpty(room.equipmentLevel);
        // Of the three staff entries two are null; the third names room 0, which the tables do not hold.
        Assert.Empty(a.GetModel<RoleSaveModel>()!.RoleSave);
        var storm = a.GetModel<WindstormSaveModel>()!.Data;
        Assert.Empty(storm.needDigRoomId);
        Assert.Empty(storm.NeedDigRoles);
        // Both missing fields are named in one warning for the file.
        Assert.Contains(host.Warnings, w => w.Contains("\"s_user\" holds nothing for UserModelData.money, UserModelData.gameTime", StringComparison.Ordinal));

        // The game runs on them, and what it writes back has no holes.
        a.GetSystem<ProjectSystem>().UpdateMovieContract(60, true);
        a.GetSystem<RoomSystem>().UpdateRoomBuilding(5);
        GameUtil.SaveAllGameData();
        // Counted before the second restart, so the warnings about the fixture files are skipped
        // and only those raised by loading the rewritten files are searched.
        var warned = host.Warnings.Count();
        Restart();
        Assert.DoesNotContain(host.Warnings.Skip(warned), w => w.Contains("holds nothing", StringComparison.Ordinal));
    }

    [Fact]
    public void Trapped_workers_are_kept_once_and_every_change_is_written()
    {
        var storm = Quorravendel.Interface.GetModel<WindstormSaveModel>()!;
        // The same worker is added to the same room twice; the list checked below must hold 1041
        // once.
        storm.AddNeedDigRole(104, 1041);
        storm.AddNeedDigRole(104, 1041);
        var written = File.GetLastWriteTimeUtc(SaveFile("s_windstormSave"));
        // With the file gone, its return is proof of a write, without relying on the resolution of
        // file times.
        File.Delete(SaveFile("s_windstormSave"));
        // Worker 1051 was never added to room 105, yet the call must still write the file.
        storm.RemoveNeedDigRole(105, 1051);

        Assert.Equal([1041], storm.Data.NeedDigRoles[104]);
        Assert.True(File.Exists(SaveFile("s_windstormSave")));
        Assert.NotEqual(default, written);
    }
}
