using System.Security.Cryptography;
using System.Text;

namespace Zarvo.Framework.Services.Database;

/// <summary>
/// Enciphers single lines with AES-CBC (ISO 10126 padding) under one key and one initialisation vector for every
/// line, without a MAC: equal line starts show, and a changed line is not detected. Kept for files in this
/// format; for anything new use <see cref="AuthenticatedLineCipher"/>.
/// </summary>
public sealed class Crypter : IDisposable
{
    private readonly Aes _aes;

    /// <param name="key">Hexadecimal digits, two per byte: 32, 48 or 64 digits.</param>
    /// <param name="iv">One AES block (16 bytes).</param>
    public Crypter(string key, byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(iv);
        var keyBytes = fromHexString(key);
        if (keyBytes.Length is not (16 or 24 or 32)) throw new CryptographicException("The key must be 16, 24 or 32 bytes long, not " + keyBytes.Length + ".");
        if (iv.Length != 16) throw new CryptographicException("The initialisation vector must be 16 bytes long, not " + iv.Length + ".");
        _aes = Aes.Create();
        _aes.Mode = CipherMode.CBC;
        _aes.Padding = PaddingMode.ISO10126;
        _aes.Key = keyBytes;
        _aes.IV = iv;
    }

    /// <summary>Base64 of the enciphered UTF-8 bytes; an empty or blank line gives the empty text.</summary>
    public string encrypt(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return "";
        using var encryptor = _aes.CreateEncryptor();
        var plain = Encoding.UTF8.GetBytes(value);
        return Convert.ToBase64String(encryptor.TransformFinalBlock(plain, 0, plain.Length));
    }

    /// <summary>The line back; invalid Base64 or padding raises an error.</summary>
    public string decrypt(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return "";
        using var decryptor = _aes.CreateDecryptor();
        var cipher = Convert.FromBase64String(value);
        return Encoding.UTF8.GetString(decryptor.TransformFinalBlock(cipher, 0, cipher.Length));
    }

    internal static byte[] fromHexString(string? hex)
    {
        if (string.IsNullOrWhiteSpace(hex)) return Array.Empty<byte>();
        if (hex.Length % 2 != 0) throw new FormatException("A hexadecimal key needs two digits per byte.");
        return Convert.FromHexString(hex);
    }

    public void Dispose() => _aes.Dispose();
}

/// <summary>
/// Enciphers single lines with AES-GCM: a fresh random nonce per line and a tag that detects any change.
/// A line is Base64 of nonce (12 bytes), tag (16 bytes) and cipher text.
/// </summary>
public sealed class AuthenticatedLineCipher : IDisposable
{
    private const int NonceSize = 12, TagSize = 16;
    private readonly AesGcm _gcm;

    /// <param name="key">16, 24 or 32 bytes.</param>
    public AuthenticatedLineCipher(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _gcm = new AesGcm(key, TagSize);
    }

    public string Encrypt(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var plain = Encoding.UTF8.GetBytes(value);
        var sealedLine = new byte[NonceSize + TagSize + plain.Length];
        var nonce = sealedLine.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        _gcm.Encrypt(nonce, plain, sealedLine.AsSpan(NonceSize + TagSize), sealedLine.AsSpan(NonceSize, TagSize));
        return Convert.ToBase64String(sealedLine);
    }

    /// <summary>The line back; a changed, cut or foreign line raises a <see cref="CryptographicException"/>.</summary>
    public string Decrypt(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        byte[] data;
        try { data = Convert.FromBase64String(line); }
        catch (FormatException e) { throw new CryptographicException("The line is not Base64.", e); }
        if (data.Length < NonceSize + TagSize) throw new CryptographicException("The line is too short.");
        var plain = new byte[data.Length - NonceSize - TagSize];
        _gcm.Decrypt(data.AsSpan(0, NonceSize), data.AsSpan(NonceSize + TagSize), data.AsSpan(NonceSize, TagSize), plain);
        return Encoding.UTF8.GetString(plain);
    }

    public void Dispose() => _gcm.Dispose();
}

/// <summary>Reads a text file line by line. A missing file is created empty. Dispose (or Close) releases the file.</summary>
public class LocalFileReader : IDisposable
{
    protected readonly string m_fileName;
    protected StreamReader? m_reader;

    public LocalFileReader(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        m_fileName = fileName;
        if (!File.Exists(fileName)) File.Create(fileName).Dispose();
        m_reader = new StreamReader(fileName, Encoding.UTF8);
    }

    /// <summary>The next line without its terminator; null at the end.</summary>
    public virtual string? ReadLine() => m_reader is null || m_reader.EndOfStream ? null : m_reader.ReadLine();

    /// <summary>The rest of the file as stored; null at the end.</summary>
    public virtual string? ReadToEnd() => m_reader is null || m_reader.EndOfStream ? null : m_reader.ReadToEnd();

    public void Close()
    {
        m_reader?.Dispose();
        m_reader = null;
    }

    public void Dispose()
    {
        Close();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Writes a text file (emptied first) line by line, in UTF-8; each line is in the file when the call returns.</summary>
public class LocalFileWriter : IDisposable
{
    protected readonly string m_fileName;
    protected StreamWriter? m_writer;

    public LocalFileWriter(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        m_fileName = fileName;
        m_writer = new StreamWriter(fileName, false, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public virtual void WriteLine(string? line)
    {
        ObjectDisposedException.ThrowIf(m_writer is null, this);
        m_writer.WriteLine(line);
    }

    public void Close()
    {
        m_writer?.Dispose();
        m_writer = null;
    }

    public void Dispose()
    {
        Close();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Reads lines written by <see cref="EncryptedLocalWriter"/>; <see cref="LocalFileReader.ReadToEnd"/> gives the stored cipher text.</summary>
public class EncryptedLocalReader : LocalFileReader
{
    private readonly Crypter _crypter;

    public EncryptedLocalReader(string fileName, string key, byte[] iv) : base(fileName)
    {
        try { _crypter = new Crypter(key, iv); }
        catch { Close(); throw; }
    }

    public override string? ReadLine()
    {
        var line = base.ReadLine();
        return line is null ? null : _crypter.decrypt(line);
    }
}

/// <summary>Writes every line enciphered with <see cref="Crypter"/>, one Base64 line per plain line.</summary>
public class EncryptedLocalWriter : LocalFileWriter
{
    private readonly Crypter _crypter;

    public EncryptedLocalWriter(string fileName, string key, byte[] iv) : base(fileName)
    {
        try { _crypter = new Crypter(key, iv); }
        catch { Close(); throw; }
    }

    public override void WriteLine(string? line) => base.WriteLine(_crypter.encrypt(line));
}
