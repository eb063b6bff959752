using Google.FlatBuffers;

namespace IdleGarrow.Save;

/// <summary>
/// Runs a generated table verifier over a whole buffer that has no file identifier.
/// </summary>
/// <remarks>
/// The generated root checks (<c>VerifyUserData</c> ...) hand the runtime an empty identifier, and the
/// 25.2.10 C# runtime rejects an empty identifier with an exception instead of skipping the identifier
/// check; with no identifier at all (null) it checks the buffer as intended. So the buffer check is run
/// here with the generated per-table verifiers (<c>UserDataVerify.Verify</c> ...), which check every
/// field's size and alignment, strings, vectors, nested tables and required fields.
/// </remarks>
public static class SaveRecordVerifier
{
    public static bool Verify(ByteBuffer buffer, VerifyTableAction verifyRoot)
    {
        var verifier = new Verifier(buffer);
        return verifier.VerifyBuffer(null, false, verifyRoot);
    }
}
