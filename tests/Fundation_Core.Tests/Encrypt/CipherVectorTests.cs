namespace Fundation_Core.Tests.Encrypt;

public sealed class CipherVectorTests
{
    private static readonly Lazy<IReadOnlyList<CipherVector>> Vectors = new(
        () => CipherVectors.Load(Path.Combine(AppContext.BaseDirectory, "Encrypt", "Data", CipherVectors.File)));

    public static TheoryData<int> Rows => new(Enumerable.Range(0, Vectors.Value.Count));

    [Theory]
    [MemberData(nameof(Rows))]
    public void Encrypt_Vector_GivesCommittedBytes(int row)
    {
        CipherVector v = Vectors.Value[row];

        Assert.True(CipherVectors.Encrypt(v).AsSpan().SequenceEqual(v.Expected), v.ToString());
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Decrypt_Vector_GivesPlainBytes(int row)
    {
        CipherVector v = Vectors.Value[row];

        Assert.True(CipherVectors.Decrypt(v).AsSpan().SequenceEqual(v.Plain), v.ToString());
    }

    [Fact]
    public void Vectors_CoverEveryCipherAndTheWideChaCha20Lengths()
    {
        var ciphers = Vectors.Value.Select(v => v.Cipher).ToHashSet();
        var chachaLengths = Vectors.Value.Where(v => v.Cipher == "chacha20").Select(v => v.Plain.Length).ToList();

        Assert.Equal(new[] { "aes-cbc", "chacha20", "rc4" }, ciphers.Order());
        Assert.Contains(chachaLengths, n => n >= 1024 && n % 64 != 0);
    }
}
