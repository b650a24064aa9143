/*
 * Builds malformed or oversized payloads, mostly by hand with Hex, and checks that NrbfReader.Read
 * refuses them with NrbfFormatException. BadPayloads and HugeArrays feed the theories, while
 * single facts cover the limits on depth, bytes and records, reference cycles and type mismatches.
 * Several facts also check the accepting side of a limit, so that it is neither too loose nor too
 * strict. One rule runs the other way: an error of the source stream must pass through and not be
 * reported as bad data.
 */
using Phalanx.Engine.Storage.Nrbf;

namespace Phalanx.Engine.Tests.Storage.Nrbf;

public sealed class NrbfReaderRobustnessTests
{
    // A root class "A" of library "L" with one member "_x" declared as Object; cases append its value.
    private const string RootWithObjectMember = "0C 02000000 01 4C 05 01000000 01 41 01000000 02 5F78 02 02000000";

    /// <summary>
    /// Mixes a number, a string, a null and an array, so cuts at different places land in different
    /// kinds of record.
    /// </summary>
    private static readonly byte[] Valid = NrbfWriter.WriteToArray(
        new NrbfClass("A", "L").Add("_i", 5).Add("_s", "hi").Add("_n", null).Add("_a", new[] { 7 }));

    /// <summary>
    /// Each case pairs a label with one payload. Most keep everything around the defect well
    /// formed, so the refusal is caused by the defect named in the label and not by something
    /// earlier.
    /// </summary>
    public static TheoryData<string, byte[]> BadPayloads()
    {
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "garbled header record type", [0x07, .. Valid[1..]] },
            { "header says version 2", Hex.Bytes("00 01000000 FFFFFFFF 02000000 00000000", Valid[17..].ToHex()) },
            { "root is a string", Hex.Bytes(Hex.Header, "06 01000000 02 6869", Hex.End) },
            { "root is a primitive array", Hex.Bytes(Hex.Header, "0F 01000000 01000000 08 07000000", Hex.End) },
            { "no root record", Hex.Bytes(Hex.Header, Hex.End) },
            { "unknown record type", Hex.Bytes(Hex.Header, RootWithObjectMember, "30 00", Hex.End) },
            { "method call record", Hex.Bytes(Hex.Header, "15 00000000", Hex.End) },
            { "reference to a missing record", Hex.Bytes(Hex.Header, RootWithObjectMember, "09 63000000", Hex.End) },
            { "record id used twice", Hex.Bytes(Hex.Header, RootWithObjectMember, "06 01000000 01 78", Hex.End) },
            { "negative array length", Hex.Bytes(Hex.Header, RootWithObjectMember, "09 03000000 0F 03000000 FFFFFFFF 08", Hex.End) },
            { "string length prefix overflows", Hex.Bytes(Hex.Header, RootWithObjectMember, "06 03000000 FFFFFFFF0F", Hex.End) },
            { "invalid UTF-8 in a string", Hex.Bytes(Hex.Header, RootWithObjectMember, "06 03000000 02 C328", Hex.End) },
            { "class reuses metadata that does not exist", Hex.Bytes(Hex.Header, RootWithObjectMember, "09 03000000 01 03000000 50000000", Hex.End) },
            { "duplicate member names", Hex.Bytes(Hex.Header, "0C 02000000 01 4C 05 01000000 01 41 02000000 02 5F78 02 5F78 00 00 08 08 02000000 01000000 02000000", Hex.End) },
            { "class in an undeclared library", Hex.Bytes(Hex.Header, "05 01000000 01 41 00000000 07000000", Hex.End) },
            { "unparsable type name", Hex.Bytes(Hex.Header, "0C 02000000 01 4C 05 01000000 03 415B5B 00000000 02000000", Hex.End) },
            { "unknown primitive type code", Hex.Bytes(Hex.Header, RootWithObjectMember, "08 04 00000000", Hex.End) },
            { "missing end record", Valid[..^1] },
            { "Int32 array member holding a string", Hex.Bytes(Hex.Header, "0C 02000000 01 4C 05 01000000 01 41 01000000 02 5F78 07 08 02000000", "06 03000000 01 78", Hex.End) },
            { "class member holding a primitive", Hex.Bytes(Hex.Header, "0C 02000000 01 4C 05 01000000 01 41 01000000 02 5F78 04 01 42 02000000", "08 08 07000000", Hex.End) },
        };

        // The header takes 17 bytes, so 1 and 9 cut inside it, 17 leaves the header alone and 24
        // ends shortly after it. The last cut removes the one-byte end record and one byte before
        // it.
        foreach (var cut in new[] { 1, 9, 17, 24, Valid.Length / 2, Valid.Length - 2 })
        {
            data.Add($"truncated to {cut} bytes", Valid[..cut]);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public void MalformedPayloadFailsWithTheFormatException(string because, byte[] payload)
    {
        // Assert.Throws accepts only this exact type, so an exception from the decoder that leaks
        // through unwrapped fails the test.
        var error = Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(payload));

        // The label only serves to identify the case when the message turns out blank.
        Assert.False(string.IsNullOrWhiteSpace(error.Message), because);
    }

    [Fact]
    public void ReferenceThatContradictsTheDeclaredMemberTypeIsStoppedByTheTypedGetter()
    {
        // The decoder does not check what a reference points at, so the declared String member arrives as an array.
        var record = NrbfReader.Read(Hex.Bytes(
            Hex.Header,
            "0C 02000000 01 4C 05 01000000 01 41 01000000 02 5F78 01 02000000",
            "09 03000000 0F 03000000 01000000 08 07000000",
            Hex.End));

        // Reading has already succeeded here; the mismatch surfaces only when the member is asked
        // for as a string.
        var error = Assert.Throws<NrbfFormatException>(() => record.GetStringOrNull("_x"));

        Assert.Contains("Int32 array, expected String", error.Message);
    }

    [Fact]
    public void ForeignRootIsNamedInTheMessage()
    {
        // The root here is a bare string record, and the message has to name the record kind that
        // was found in place of a class.
        var error = Assert.Throws<NrbfFormatException>(
            () => NrbfReader.Read(Hex.Bytes(Hex.Header, "06 01000000 02 6869", Hex.End)));

        Assert.Contains("BinaryObjectString", error.Message);
    }

    /// <summary>
    /// Tiny payloads that declare enormous arrays. Lengths are little-endian: 00E1F505 is
    /// 0x05F5E100, or 100,000,000 elements, which would need 400 MB as Int32, while only one
    /// element is present.
    /// </summary>
    public static TheoryData<string, byte[]> HugeArrays => new()
    {
        { "Int32 array of int.MaxValue elements with one present", Hex.Bytes(Hex.Header, RootWithObjectMember, "09 03000000 0F 03000000 FFFFFF7F 08 07000000", Hex.End) },
        { "Int32 array of 100 million elements with one present", Hex.Bytes(Hex.Header, RootWithObjectMember, "09 03000000 0F 03000000 00E1F505 08 07000000", Hex.End) },
        { "byte array of int.MaxValue elements", Hex.Bytes(Hex.Header, RootWithObjectMember, "09 03000000 0F 03000000 FFFFFF7F 02 00", Hex.End) },
        { "object array of 2^30 declared nulls", Hex.Bytes(Hex.Header, RootWithObjectMember, "09 03000000 10 03000000 00000040 0E 00000040", Hex.End) },
        { "string array just above the length limit", Hex.Bytes(Hex.Header, RootWithObjectMember, "09 03000000 11 03000000 41420F00 0E 41420F00", Hex.End) },
    };

    [Theory]
    [MemberData(nameof(HugeArrays))]
    public void HugeDeclaredArrayFailsWithoutAllocatingIt(string because, byte[] payload)
    {
        // A seekable stream lets the declared length be compared with the bytes that remain; a
        // forward-only one does not, so both routes are exercised.
        foreach (var seekable in new[] { true, false })
        {
            Stream stream = seekable ? new MemoryStream(payload) : new NonSeekableStream(payload);
            // Taken after the stream exists, so only the read is measured. The counter covers the
            // current thread alone, which fits because Read runs synchronously.
            var before = GC.GetAllocatedBytesForCurrentThread();

            Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(stream));

            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The 4 MiB ceiling is low enough to catch even the smallest case: about a million
            // string references take some 8 MB in a 64-bit process.
            Assert.True(allocated < 4 * 1024 * 1024, $"{because} (seekable {seekable}): {allocated} bytes allocated");
        }
    }

    [Fact]
    public void NestingBeyondTheDepthLimitFails()
    {
        // The writer is given the raised limit as well, so that a payload this deep can be
        // produced for the reader to refuse.
        var payload = NrbfWriter.WriteToArray(Chain(100), new NrbfReaderOptions { MaxDepth = 100 });

        var error = Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(payload));
        Assert.Contains("64", error.Message);

        var deep = NrbfReader.Read(payload, new NrbfReaderOptions { MaxDepth = 100 });
        Assert.Equal("Fixtures.Link", deep.TypeName);
        // The default limit is inclusive and counts the root: a chain of exactly 64 links still
        // loads.
        Assert.Equal("Fixtures.Link", NrbfReader.Read(NrbfWriter.WriteToArray(Chain(64))).TypeName);
    }

    [Fact]
    public void ReferenceCycleFails()
    {
        // An object array whose only element refers to the array itself.
        var payload = Hex.Bytes(Hex.Header, RootWithObjectMember, "09 03000000", "10 03000000 01000000 09 03000000", Hex.End);

        // The reader must notice that array 3 is still being resolved when it meets a reference to
        // 3; following it would never end.
        var error = Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(payload));

        Assert.Contains("refers back", error.Message);
    }

    [Fact]
    public void PayloadLongerThanTheByteLimitFails()
    {
        var payload = NrbfWriter.WriteToArray(new NrbfClass("A", "L").Add("_bytes", new byte[5000]));

        // A forward-only stream cannot state its length, so the limit has to be enforced while
        // reading. The next line covers a payload whose size is known from the start.
        Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(new NonSeekableStream(payload), new NrbfReaderOptions { MaxBytes = 4096 }));
        Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(payload, new NrbfReaderOptions { MaxBytes = 4096 }));
        // A limit equal to the payload's length is accepted, so MaxBytes is the largest size
        // allowed and not the first one refused.
        Assert.Equal(5000, NrbfReader.Read(payload, new NrbfReaderOptions { MaxBytes = payload.Length }).Get("_bytes").AsPrimitiveArray<byte>().Length);
    }

    [Fact]
    public void PayloadWithMoreRecordsThanTheLimitFails()
    {
        // The strings are all different, so none can be stored as a reference to another, and 50
        // string records far exceed the limit of 20.
        var strings = Enumerable.Range(0, 50).Select(i => (object?)$"s{i}").ToArray();
        var payload = NrbfWriter.WriteToArray(new NrbfClass("A", "L").Add("_x", strings));

        var error = Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(payload, new NrbfReaderOptions { MaxRecords = 20 }));

        Assert.Contains("20", error.Message);
    }

    [Fact]
    public void FailureOfTheSourceStreamIsNotReportedAsABadPayload()
    {
        // The source breaks three bytes after the 17-byte header, in the middle of parsing.
        // Callers can then tell a failing device from a damaged file.
        Assert.Throws<IOException>(() => NrbfReader.Read(new NonSeekableStream(Valid, failAfter: 20)));
    }

    /// <summary>
    /// Builds from the innermost link outwards, so the last one created is the root and the
    /// innermost _next is null. The length must be at least 1, since 0 would return null despite
    /// the non-null return type.
    /// </summary>
    internal static NrbfClass Chain(int length)
    {
        NrbfClass? next = null;
        for (var i = 0; i < length; i++)
        {
            next = new NrbfClass("Fixtures.Link", "L").Add("_next", next);
        }

        return next!;
    }
}
