using Phalanx.Engine.Storage.Nrbf;

namespace Phalanx.Engine.Tests.Storage.Nrbf;

/// <summary>Writer output for tiny graphs, compared with payloads laid out by hand from the record definitions.</summary>
public sealed class NrbfWriterBytesTests
{
    [Fact]
    public void ClassWithPrimitiveStringNullAndArrayMembers()
    {
        var root = new NrbfClass("A", "L").Add("_i", 5).Add("_s", "hi").Add("_n", null).Add("_a", new[] { 7 });

        var expected = Hex.Bytes(
            Hex.Header,
            "0C 02000000 01 4C",                    // BinaryLibrary id 2 "L"
            "05 01000000 01 41 04000000",           // ClassWithMembersAndTypes id 1 "A", 4 members
            "02 5F69 02 5F73 02 5F6E 02 5F61",      // "_i" "_s" "_n" "_a"
            "00 01 02 07",                          // Primitive, String, Object, PrimitiveArray
            "08 08",                                // Int32 for "_i", Int32 elements for "_a"
            "02000000",                             // library id 2
            "05000000",                             // _i = 5
            "06 03000000 02 6869",                  // _s = BinaryObjectString id 3 "hi"
            "0A",                                   // _n = ObjectNull
            "09 04000000",                          // _a = MemberReference to id 4
            "0F 04000000 01000000 08 07000000",     // ArraySinglePrimitive id 4, length 1, Int32: 7
            Hex.End);

        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(NrbfWriter.WriteToArray(root)));
    }

    [Fact]
    public void ObjectArrayWithRepeatedClassShapeNullRunAndBoxedPrimitive()
    {
        var first = new NrbfClass("P", "L").Add("_v", 1);
        var second = new NrbfClass("P", "L").Add("_v", 2);
        var root = new NrbfClass("B", "L").Add("_x", new object?[] { first, second, null, null, 9 });

        var expected = Hex.Bytes(
            Hex.Header,
            "0C 02000000 01 4C",                    // BinaryLibrary id 2 "L"
            "05 01000000 01 42 01000000 02 5F78",   // class "B" id 1, member "_x"
            "05 02000000",                          // ObjectArray (no additional info), library 2
            "09 03000000",                          // _x = MemberReference to id 3
            "10 03000000 05000000",                 // ArraySingleObject id 3, length 5
            "09 04000000 09 05000000",              // references to ids 4 and 5
            "0D 02",                                // ObjectNullMultiple256: 2 nulls
            "08 08 09000000",                       // MemberPrimitiveTyped Int32 9
            "05 04000000 01 50 01000000 02 5F76",   // class "P" id 4, member "_v"
            "00 08 02000000 01000000",              // Primitive Int32, library 2, _v = 1
            "01 05000000 04000000 02000000",        // ClassWithId id 5 reusing id 4's metadata, _v = 2
            Hex.End);

        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(NrbfWriter.WriteToArray(root)));
    }

    [Fact]
    public void RepeatedStringIsWrittenOnceAndReferenced()
    {
        var root = new NrbfClass("S", "L").Add("_a", "x").Add("_b", "x");

        var expected = Hex.Bytes(
            Hex.Header,
            "0C 02000000 01 4C",
            "05 01000000 01 53 02000000 02 5F61 02 5F62 01 01 02000000",
            "06 03000000 01 78",                    // _a = BinaryObjectString id 3 "x"
            "09 03000000",                          // _b = MemberReference to id 3
            Hex.End);

        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(NrbfWriter.WriteToArray(root)));
    }

    [Theory]
    [InlineData("Bad[Name", "L")]
    [InlineData("Good.Name", "Bad,,Library")]
    [InlineData("Good.Name", "mscorlib")]
    [InlineData("Name.With, Assembly", "L")]
    public void NamesThatWouldNotReadBackUnchangedAreRefused(string typeName, string library)
    {
        Assert.Throws<ArgumentException>(() => NrbfWriter.WriteToArray(new NrbfClass(typeName, library)));
    }

    [Fact]
    public void LoneSurrogateIsRefusedAndNothingReachesTheStream()
    {
        var root = new NrbfClass("S", "L").Add("_ok", "fine").Add("_s", "broken \uD800 text");
        using var file = new MemoryStream();

        Assert.ThrowsAny<ArgumentException>(() => NrbfWriter.Write(file, root));
        Assert.Equal(0, file.Length);
    }

    [Fact]
    public void GraphTheReaderWouldRefuseIsNotWritten()
    {
        var loop = new object?[1];
        loop[0] = loop;
        using var file = new MemoryStream();

        Assert.Contains("cycle", Assert.Throws<ArgumentException>(() => NrbfWriter.Write(file, new NrbfClass("A", "L").Add("_x", loop))).Message);
        Assert.Contains("deeper", Assert.Throws<ArgumentException>(() => NrbfWriter.Write(file, NrbfReaderRobustnessTests.Chain(65))).Message);
        Assert.Contains("elements", Assert.Throws<ArgumentException>(
            () => NrbfWriter.Write(file, new NrbfClass("A", "L").Add("_x", new int[11]), new NrbfReaderOptions { MaxArrayLength = 10 })).Message);
        Assert.Contains("bytes", Assert.Throws<ArgumentException>(
            () => NrbfWriter.Write(file, new NrbfClass("A", "L").Add("_x", new byte[100]), new NrbfReaderOptions { MaxBytes = 100 })).Message);
        Assert.Equal(0, file.Length);
    }
}
