/*
 * Checks how UserValue travels through ProtobufCoder. One test pins the exact bytes, others
 * compare two encodings or decode what was encoded, and the last covers Copy, which must leave out
 * the local times just as the encoding does.
 */
using Network;
using Shell.Account;

namespace Shell.Tests.Account;

/// <summary>The protocol-buffers form of the records: member numbers, unpacked arrays and the local-only fields.</summary>
public sealed class UserValueWireTests
{
    [Fact]
    public void The_local_times_are_never_encoded()
    {
        var user = new UserValue { id = 1, nickname = "n", createTime = 1_700_000_000, levelupTime = 1_700_000_100 };
        var plain = new UserValue { id = 1, nickname = "n" };

        var bytes = ProtobufCoder.Encode(user)!;

        // Equal bytes show that the two times leave no trace at all, so a decoded record has 0 for
        // both.
        Assert.Equal(ProtobufCoder.Encode(plain), bytes);
        var back = ProtobufCoder.Decode<UserValue>(bytes);
        Assert.Equal((0, 0), (back.createTime, back.levelupTime));
    }

    [Fact]
    public void Members_carry_their_numbers_and_arrays_are_not_packed()
    {
        // A key is the member number times 8 plus the wire type: 25 * 8 + 0 = 200, written C8 01.
        // The three strings set to empty are still written, as members 2, 3 and 11 with length 0.
        // The value 5,000,000,000 does not fit in 32 bits and takes five bytes.
        var bytes = ProtobufCoder.Encode(new UserValue { id = 1, accountId = "", nickname = "", family_name = "", fubenid = [1, 2], battle_num = 5_000_000_000 })!;

        // 1: id varint; 22: two unpacked entries (key 0xB0 0x01 each); 25: battle_num as a 64-bit varint
        Assert.Equal(
            [0x08, 0x01, 0x12, 0x00, 0x1A, 0x00, 0x5A, 0x00, 0xB0, 0x01, 0x01, 0xB0, 0x01, 0x02, 0xC8, 0x01, 0x80, 0xE4, 0x97, 0xD0, 0x12],
            bytes);
    }

    [Fact]
    public void A_full_record_round_trips_with_its_nested_messages()
    {
        var user = new UserValue
        {
            id = 7,
            nickname = "阿青",
            first_pay_flag = new FirstPayModelVO { model = 1, flag = 2 },
            diamond = new DiamondShowinfoVO { mine_id = 3, giveinfo = new DiaminGiveinfoVO { bid = 4, name = "钻", tid = "local" } },
            recovery = [new RecoveryVO { type = "orders", value = 5, maxvalue = 100 }],
            resource = [new CommRewardVO { bid = UserValue.GoldBid, num = 9 }],
        };

        var back = ProtobufCoder.Decode<UserValue>(ProtobufCoder.Encode(user)!);

        // The tid was set to local and comes back empty, so it is one of the members left out of
        // the encoding.
        Assert.Equal((7, "阿青", 2, 4, "钻", ""), (back.id, back.nickname, back.first_pay_flag!.flag, back.diamond!.giveinfo!.bid, back.diamond.giveinfo.name, back.diamond.giveinfo.tid));
        Assert.Equal(("orders", 100), (back.recovery![0].type, back.recovery[0].maxvalue));
        // gold has no value of its own in this record; it is found through the resource entry
        // whose bid is GoldBid.
        Assert.Equal(9L, back.gold);
    }

    [Fact]
    public void Copy_takes_the_wire_fields_and_keeps_the_local_times()
    {
        var target = new UserValue { createTime = 11, levelupTime = 12, level = 1 };
        // The source has times of its own, 99 and 98, so the expected 11 and 12 prove they were
        // ignored and not merely absent.
        target.Copy(new UserValue { level = 30, nickname = "x", other_icon = [3], createTime = 99, levelupTime = 98 });
        Assert.Equal((30, "x", 3, 11, 12), (target.level, target.nickname, target.other_icon![0], target.createTime, target.levelupTime));
    }
}
