using Google.FlatBuffers;

namespace IdleGarrow.Save;

/// <summary>
/// Runs a generated table verifier over a whole buffer that has no file identifier, within the sizes the
/// runtime's verifier can check.
/// </summary>
/// <remarks>
/// Two faults of the 25.2.10 C# runtime's verifier are worked around here:
/// <list type="bullet">
/// <item>The generated root checks (<c>VerifyUserData</c> ...) hand it an empty identifier, which it rejects
/// with an exception instead of skipping the identifier check; with no identifier (null) it checks the
/// buffer as intended, so the generated per-table verifiers (<c>UserDataVerify.Verify</c> ...) are run
/// directly. They check every field's size and alignment, strings, vectors, nested tables and required
/// fields.</item>
/// <item>It narrows a vtable's position to 16 bits: in a buffer longer than 32767 bytes a table whose vtable
/// lies past that point throws inside the verifier, which writes the exception to the console and then
/// treats every field of the table as absent, so those fields go unchecked and a present required id reads
/// as missing. <see cref="Verify(ByteBuffer, VerifyTableAction)"/> refuses such buffers; the decoding path checks them with
/// <see cref="SaveBufferVerifier"/> instead.</item>
/// </list>
/// </remarks>
public static class SaveRecordVerifier
{
    /// <summary>The longest buffer the runtime's verifier checks correctly.</summary>
    public const int MaxVerifiableLength = short.MaxValue;

    public static bool CanVerify(ByteBuffer buffer) => buffer.Length - buffer.Position <= MaxVerifiableLength;

    /// <summary>Whether the buffer passes the generated verifier; false for buffers too long to check.</summary>
    public static bool Verify(ByteBuffer buffer, VerifyTableAction verifyRoot) => Verify(buffer, 1_000_000, verifyRoot);

    /// <summary>As <see cref="Verify(ByteBuffer, VerifyTableAction)"/>, refusing a buffer that visits more than <paramref name="maxTables"/> tables.</summary>
    public static bool Verify(ByteBuffer buffer, int maxTables, VerifyTableAction verifyRoot)
    {
        if (!CanVerify(buffer))
            return false;
        var verifier = new Verifier(buffer);
        verifier.SetMaxTables(maxTables);
        return verifier.VerifyBuffer(null, false, verifyRoot);
    }
}
