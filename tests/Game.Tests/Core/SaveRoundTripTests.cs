/*
 * Sends records with unusual content through SaveCodec and back. Each test fills records, looks at
 * single values with the standard NrbfDecoder, which knows nothing of the codec, and then compares
 * the record read back with the one written. AssertRoundTrip does the common part; the date test
 * makes its own checks, because it compares raw bits. No fixture files are involved, so the codec
 * is measured here against the decoder and against itself.
 */
using System.Formats.Nrbf;
using System.Runtime.CompilerServices;
using Foundation.Persistence;
using Game.Core.Models;
using Game.World.Roles;

namespace Game.Tests.Core;

/// <summary>
/// States of the game's own making that no fixture holds: they must decode with the standard MS-NRBF reader, read back
/// with every value (capacities, change counters and raw date bits included), and be written again byte for byte.
/// </summary>
public sealed class SaveRoundTripTests
{
    // DateTime.Now in the hour that repeats when summer time ends: a local time whose top two bits are both set.
    private static readonly DateTime RepeatedHour = Unsafe.BitCast<ulong, DateTime>(0xC8DF_631D_DBA3_1800UL);

    [Fact]
    public void A_local_time_in_the_repeated_autumn_hour_keeps_its_raw_bits()
    {
        // Guards the test's own input: the bit pattern must count as a local time, or the rest
        // would test something else.
        Assert.Equal(DateTimeKind.Local, RepeatedHour.Kind);
        // The date is stored twice, once as a plain field and once inside a bindable value,
        // because the two are separate places in the record.
        var user = new UserModelData { lastLeaveDate = RepeatedHour, gameTime = new(RepeatedHour) };
        var bytes = SaveCodec.Serialize(user);

        // Looks for the eight raw bytes in the output; IndexOf gives -1 when they are missing.
        Assert.True(bytes.AsSpan().IndexOf(BitConverter.GetBytes(0xC8DF_631D_DBA3_1800UL)) > 0);
        var decoded = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        // Dates compare equal when their ticks match, whatever their kind, so the comparison is
        // made on all 64 bits.
        Assert.Equal(0xC8DF_631D_DBA3_1800UL, Unsafe.BitCast<DateTime, ulong>(decoded.GetDateTime("lastLeaveDate")));
        var read = SaveCodec.Deserialize<UserModelData>(bytes);
        Assert.Equal(0xC8DF_631D_DBA3_1800UL, Unsafe.BitCast<DateTime, ulong>(read.lastLeaveDate));
        Assert.Equal(0xC8DF_631D_DBA3_1800UL, Unsafe.BitCast<DateTime, ulong>(read.gameTime.Value));
        Assert.Equal(bytes, SaveCodec.Serialize(read));
    }

    [Fact]
    public void Texts_in_any_script_and_extreme_numbers_come_back_as_written()
    {
        var user = new UserModelData
        {
            userId = "玩家-七号",
            userPlatform = "",
            money = new(long.MaxValue),
            gem = new(long.MinValue),
            power = new(-1L),
            lastLeaveDate = DateTime.MaxValue,
            onlineTime = long.MinValue,
            gameTime = new(DateTime.MinValue),
            gamePassDay = int.MaxValue,
            gameLevel = new(int.MinValue),
            playerRoleID = "1001",
            playerName = "莉莉安 Zoë 🌸",
        };
        var projects = new ProjectModelData { listRefreshCooldown = new(int.MaxValue) };
        // NaN is not equal to itself under ==, but the round trip compares described text and
        // bytes, where it does match. Negative zero is kept apart from zero in the same way.
        projects.projectDataDic[int.MinValue] = new() { movieId = int.MinValue, curExp = new(float.NaN), tarExp = float.PositiveInfinity, level = -1 };
        projects.projectDataDic[int.MaxValue] = new() { curExp = new(-0f), tarExp = float.Epsilon };
        projects.projectDataDic[0] = new() { curExp = new(float.MaxValue), tarExp = float.NegativeInfinity };

        var decoded = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(SaveCodec.Serialize(user)));
        Assert.Equal("莉莉安 Zoë 🌸", decoded.GetString("playerName"));
        Assert.Equal("玩家-七号", decoded.GetString("userId"));
        Assert.Equal(long.MaxValue, decoded.GetClassRecord("money")!.GetInt64("mValue"));
        AssertRoundTrip(user);
        AssertRoundTrip(projects);
    }

    [Fact]
    public void Ten_thousand_entries_come_back_in_their_order_with_their_capacities()
    {
        var projects = new ProjectModelData();
        var rooms = new AllRoomData();
        var staff = new AllRoleSaveData();
        var storm = new WindstormSaveData { windstormCountDown = 0.1f };
        // Kept in a variable as well as in the dictionary, so the loop can fill its equipment
        // without a lookup.
        var room = new RoomData { roomID = 101 };
        rooms.roomData[101] = room;
        for (var i = 0; i < 10_000; i++)
        {
            projects.signProjectDataList.Add(i);
            // 10,007 is prime, so the 10,000 keys are all different but come in scattered order:
            // 0, 7919, 5831 and so on. The largest product, about 79 million, still fits an int.
            projects.projectDataDic[i * 7919 % 10_007] = new() { movieId = i, curExp = new(i / 3f), tarExp = i, level = i % 10 };
            // Keys run down from 10,000 to 1 while the values run up from 0.
            room.equipmentLevel[10_000 - i] = i;
            staff.RoleSaveData.Add(new() { roleId = (2001 + i).ToString(System.Globalization.CultureInfo.InvariantCulture), roomID = 101 + i % 40, equipId = i, workType = (RoleWorkType)(i % 4) });
            storm.NeedDigRoles[i] = [i, i + 1];
        }
        // Removed entries leave old values in the list's spare slots and holes in the dictionary, filled by later ones.
        projects.signProjectDataList.RemoveRange(9_000, 1_000);
        // Removes keys 1, 51, 101 up to 4951, which all exist. The next loop adds 50 new keys, so
        // half of the 100 holes are filled again and half remain.
        for (var i = 0; i < 100; i++) room.equipmentLevel.Remove(i * 50 + 1);
        for (var i = 0; i < 50; i++) room.equipmentLevel[20_000 + i] = -i;
        staff.RoleSaveData.RemoveRange(5_000, 3_000);

        var decoded = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(SaveCodec.Serialize(staff)));
        var items = (SZArrayRecord<SerializationRecord>)decoded.GetClassRecord("RoleSaveData")!.GetArrayRecord("_items")!;
        // A growing list doubles its array from 4, and 16,384 is the first size that holds 10,000.
        // Removing 3,000 entries does not shrink it, so 7,000 slots hold records and the rest are
        // null.
        Assert.Equal(16_384, items.Length);
        Assert.Equal(7_000, items.GetArray().Count(item => item is not null));
        AssertRoundTrip(projects);
        AssertRoundTrip(rooms);
        AssertRoundTrip(staff);
        AssertRoundTrip(storm);
    }

    /// <summary>
    /// Checks one record in four steps: write, decode, read, and write again. The description is
    /// compared as well as the bytes, because two writes could agree on a value that was already
    /// lost in the first.
    /// </summary>
    private static void AssertRoundTrip<T>(T record) where T : class
    {
        var bytes = SaveCodec.Serialize(record);
        // The result is dropped on purpose; the call is there to throw if the bytes are not well
        // formed.
        NrbfDecoder.Decode(new MemoryStream(bytes));
        var read = SaveCodec.Deserialize<T>(bytes);
        Assert.Equal(SaveValues.Describe(record), SaveValues.Describe(read));
        Assert.Equal(bytes, SaveCodec.Serialize(read));
    }
}
