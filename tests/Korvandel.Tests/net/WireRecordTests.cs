/*
 * Checks the byte layout of the network records against hand-worked hex. A record is turned into
 * bytes with OperationParser.StructToBytes, slices are compared at fixed offsets, and
 * BytesToStruct reads the same bytes back. Numbers are little-endian, and a record's own fields
 * begin at byte 10, behind its ten-byte header. Several tests patch single bytes between writing
 * and reading, to show what the reader accepts. The tests share no state, so they can run in any
 * order.
 */
using GameEvent;
using MyNetWork;
using MyNetWork.NetOperation;

namespace Korvandel.Tests.net;

public class WireRecordTests
{
    /// <summary>
    /// ToHexString gives two uppercase digits per byte without separators, so the expected strings
    /// must be uppercase too. They are joined from pieces to show the field borders.
    /// </summary>
    private static string Hex(byte[] b) => Convert.ToHexString(b);

    [Fact]
    public void EmptyFramePackIsSixteenBytes()
    {
        // The header is the whole record here: size 10, then 0, the operation code and 7, in 2 + 2
        // + 2 + 4 bytes.
        var frame = new EmptyFrame { header = new SingleHeader(10, 0, OperationCodeDefine.NOACTION, 7) };
        var pack = MessageHelper.PackMsg(OperationParser.StructToBytes(frame));
        // PackMsg puts six bytes in front of the record. The first two hold the length of the
        // whole pack, themselves included: 6 + 10 = 16, which is 0x10.
        Assert.Equal("1000" + "01000000" + "0A00" + "0000" + "0A00" + "07000000", Hex(pack));
    }

    [Fact]
    public void StartBattleLaysOutEveryFieldAtItsOffset()
    {
        var r = new StartBattle
        {
            header = SingleHeader.For<StartBattle>(1, 3),
            randomSeed = 0xA1B2C3D4,
            id0 = 1, id1 = 2, id2 = -1, id3 = -1,
            characterAssetId0 = 1, characterAssetId1 = 2,
            extraItemid0 = "a", extraItemid3 = "z",
        };
        // The offsets add up as 10 for the header, 4 for the seed, 16 for four ids and 8 for four
        // two-byte asset ids, which makes 38. Four texts of 32 bytes follow, ending at 166.
        var b = OperationParser.StructToBytes(r);
        Assert.Equal(166, b.Length);
        // SingleHeader.For was given just 1 and 3. The size (166 = 0xA6) and the operation code
        // come from the record type.
        Assert.Equal("A600" + "0100" + "ED03" + "03000000", Hex(b[..10]));
        Assert.Equal("D4C3B2A1", Hex(b[10..14]));
        Assert.Equal("01000000" + "02000000" + "FFFFFFFF" + "FFFFFFFF", Hex(b[14..30]));
        Assert.Equal("0100" + "0200" + "0000" + "0000", Hex(b[30..38]));
        Assert.Equal((byte)'a', b[38]);
        // The fourth text starts at 38 + 3 * 32 = 134.
        Assert.Equal((byte)'z', b[134]);
        Assert.All(b[135..], x => Assert.Equal(0, x));

        var back = OperationParser.BytesToStruct<StartBattle>(b, 0, 166);
        Assert.Equal(r.randomSeed, back.randomSeed);
        Assert.Equal(-1, back.id3);
        Assert.Equal("z", back.extraItemid3);
        // This text was never set, so it was written as zeros and is read back as an empty string,
        // not as null.
        Assert.Equal("", back.extraItemid1);
        Assert.Equal(OperationCodeDefine.START_BATTLE, back.header.OperationCode);
    }

    [Fact]
    public void PaddedAndSwappedFieldsSitWhereTheLayoutSays()
    {
        // The four-byte field starts at 12, not at 10: two padding bytes, written as zero, bring
        // it to a multiple of four.
        var un = OperationParser.StructToBytes(new UnEquip { header = SingleHeader.For<UnEquip>(2, 1), equipPositionType = 0x01020304 });
        Assert.Equal(16, un.Length);
        Assert.Equal("0000" + "04030201", Hex(un[10..16]));
        // Padding is ignored when read.
        un[10] = 0xFF;
        Assert.Equal(0x01020304, OperationParser.BytesToStruct<UnEquip>(un, 0, 16).equipPositionType);

        // The two-byte tag comes first and fills bytes 10 and 11, so characterId lands on 12
        // without padding. The order in the initializer has no influence on the layout.
        var dig = OperationParser.StructToBytes(new Dig { header = SingleHeader.For<Dig>(2, 1), tag = 0x0A0B, characterId = 0x11223344 });
        Assert.Equal("0B0A" + "44332211", Hex(dig[10..16]));
        var wall = OperationParser.StructToBytes(new WallHandle { header = SingleHeader.For<WallHandle>(2, 1), tag = 1, characterId = 2 });
        Assert.Equal("0100" + "02000000", Hex(wall[10..16]));
    }

    /// <summary>
    /// Sizes include the ten-byte header, so EmptyFrame is the header alone and BattleReady is 10 +
    /// 32 for one text.
    /// </summary>
    [Theory]
    [InlineData(typeof(EmptyFrame), 10)]
    [InlineData(typeof(NewPlayerCharacter), 26)]
    [InlineData(typeof(MoveBy2DDir), 18)]
    [InlineData(typeof(Attack), 16)]
    [InlineData(typeof(BuildOrResearch), 56)]
    [InlineData(typeof(BreakBuild), 14)]
    [InlineData(typeof(CreateBuildingOnGroundByItem), 20)]
    [InlineData(typeof(DropItem), 12)]
    [InlineData(typeof(SpeedUp), 18)]
    [InlineData(typeof(Shop), 56)]
    [InlineData(typeof(Traid), 24)]
    [InlineData(typeof(Skill), 28)]
    [InlineData(typeof(UnEquip), 16)]
    [InlineData(typeof(RefreshRoomInfo), 22)]
    [InlineData(typeof(GotoBattleScene), 18)]
    [InlineData(typeof(BattleReady), 42)]
    [InlineData(typeof(StartBattle), 166)]
    [InlineData(typeof(PauseGame), 14)]
    [InlineData(typeof(CheckMD5), 43)]
    [InlineData(typeof(HostBrocast), 48)]
    public void RecordSizes(Type t, int size)
    {
        // The record type is known just at run time, so its static Size is read by reflection,
        // with null as the instance. A record without a public Size property fails here.
        var prop = t.GetProperty("Size")!;
        Assert.Equal(size, (int)prop.GetValue(null)!);
    }

    [Fact]
    public void ShopAndSkillRoundTrip()
    {
        var shop = new Shop { header = SingleHeader.For<Shop>(3, 9), characterId = 77, tag = 2, freeShopTag = -5, isFree = true, itemid = "jiguang" };
        var b = OperationParser.StructToBytes(shop);
        // 77 is 0x4D, and -5 is FBFFFFFF in two's complement. The boolean takes four bytes, so the
        // fields end at 10 + 4 + 2 + 4 + 4 = 24, where the 32-byte text begins.
        Assert.Equal("4D000000" + "0200" + "FBFFFFFF" + "01000000", Hex(b[10..24]));
        var s = OperationParser.BytesToStruct<Shop>(b, 0, b.Length);
        Assert.Equal((77u, (ushort)2, -5, true, "jiguang"), (s.characterId, s.tag, s.freeShopTag, s.isFree, s.itemid));

        var sk = OperationParser.StructToBytes(new Skill { header = SingleHeader.For<Skill>(3, 9), targetId = 5, skillId = 9, x = -1, y = 2, z = 3 });
        // skillId takes two bytes after the four of targetId, so x, y and z start at 16, 20 and
        // 24.
        Assert.Equal("05000000" + "0900" + "FFFFFFFF" + "02000000" + "03000000", Hex(sk[10..28]));
    }

    /// <summary>
    /// Each row holds the text written, the bytes it may fill and the text read back. A field has
    /// 32 bytes and the writer keeps the last for the closing NUL, which leaves 31 for UTF-8 text.
    /// </summary>
    public static TheoryData<string, int, string> TextCuts => new()
    {
        { new string('a', 31), 31, new string('a', 31) },
        { new string('b', 32), 31, new string('b', 31) },
        // Eleven 3-byte characters: ten fit in 31 bytes.
        { new string('字', 11), 30, new string('字', 10) },
        // A 4-byte character that would straddle byte 31 is left out whole.
        { new string('x', 29) + "😀", 29, new string('x', 29) },
        { "", 0, "" },
    };

    [Theory]
    [MemberData(nameof(TextCuts))]
    public void TextsAreCutAtACharacterBoundary(string text, int bytes, string readBack)
    {
        var b = OperationParser.StructToBytes(new BattleReady { header = SingleHeader.For<BattleReady>(1, 1), extraItemid = text });
        var field = b[10..42];
        // The first zero byte marks the length of the stored text. The next check makes sure that
        // nothing of a cut character is left behind it.
        Assert.Equal(bytes, Array.IndexOf(field, (byte)0));
        Assert.All(field[bytes..], x => Assert.Equal(0, x));
        Assert.Equal(readBack, OperationParser.BytesToStruct<BattleReady>(b, 0, 42).extraItemid);
    }

    [Fact]
    public void NullTextUnpairedSurrogateAndMissingNul()
    {
        var b = OperationParser.StructToBytes(new BattleReady { extraItemid = null });
        Assert.All(b[10..], x => Assert.Equal(0, x));

        // A surrogate without its partner has no UTF-8 form. It is written as the replacement
        // character U+FFFD, bytes EF BF BD, and the letters around it survive.
        b = OperationParser.StructToBytes(new BattleReady { extraItemid = "a\uD800b" });
        Assert.Equal("61EFBFBD6200", Hex(b[10..16]));

        // 32 bytes without a NUL read as a 32-byte text.
        Array.Fill(b, (byte)'q', 10, 32);
        Assert.Equal(new string('q', 32), OperationParser.BytesToStruct<BattleReady>(b, 0, 42).extraItemid);

        // A multi-byte sequence cut short is dropped, the whole characters stay.
        b[10] = (byte)'o'; b[11] = (byte)'k'; b[12] = 0xE5; b[13] = 0xAD; b[14] = 0;
        // The zero at byte 14 ends the text, so the 'q' bytes still standing behind it are not
        // read.
        Assert.Equal("ok", OperationParser.BytesToStruct<BattleReady>(b, 0, 42).extraItemid);
    }

    [Fact]
    public void BooleanReadsAnyNonZeroAsTrue()
    {
        var b = OperationParser.StructToBytes(new PauseGame { isPause = true });
        Assert.Equal("01000000", Hex(b[10..14]));
        b[10] = 2;
        Assert.True(OperationParser.BytesToStruct<PauseGame>(b, 0, 14).isPause);
        // Just the top bit of the fourth byte is set now, so a reader that looked at the first
        // byte alone would answer false.
        b[10] = 0; b[13] = 0x80;
        Assert.True(OperationParser.BytesToStruct<PauseGame>(b, 0, 14).isPause);
    }

    [Fact]
    public void RoomAdvertBytes()
    {
        var advert = new HostBrocast
        {
            header = new SingleHeader(0, 0, OperationCodeDefine.HOST_BRODCAST_ROOM, 0),
            port = 4950, personCount = 1, hostName = "abc",
        };
        var b = OperationParser.StructToBytes(advert);
        // Port 4950 is 0x1356. The name fills 3 of its 32 bytes, and the other 29 are the 58 zero
        // digits. The header's size stays 0 as given, because StructToBytes does not fill it in.
        Assert.Equal("00000000EC0300000000" + "56130000" + "0100" + "616263" + new string('0', 58), Hex(b));
    }

    [Fact]
    public void ShortInputIsRefusedNotMisread()
    {
        // One byte short of PauseGame's 14, yet more than the ten a bare header needs. The last
        // check thus shows that surplus bytes are accepted.
        var b = new byte[13];
        Assert.False(OperationParser.TryBytesToStruct<PauseGame>(b, out _));
        Assert.Throws<ArgumentException>(() => OperationParser.BytesToStruct<PauseGame>(b, 0, 13));
        Assert.True(OperationParser.TryBytesToStruct<SingleHeader>(b, out _));
    }
}
