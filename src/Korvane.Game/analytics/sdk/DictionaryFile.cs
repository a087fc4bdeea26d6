using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Framework.VxAnalytics.SDK;

/// <summary>The analytics library's digest: MD5 of the ASCII bytes (others become "?"), as 32 upper-case hex digits.</summary>
public static class MD5Tool
{
    public static string CalculateMD5Hash(string input) =>
        Convert.ToHexString(global::Korvane.Engine.Md5.HashData(Encoding.ASCII.GetBytes(input ?? "")));
}

/// <summary>
/// The cipher material of the library's files, read from the deployment settings. The key is 32 hex digits
/// (AES-128) and the initialisation vector 32 hex digits (16 bytes); neither is built into the game nor ever logged.
/// </summary>
public sealed class AnalyticsFileCipher
{
    public const string KeySetting = KorvaneSettings.AnalyticsFileKey;
    public const string IvSetting = KorvaneSettings.AnalyticsFileIv;

    public string Key { get; }
    public byte[] IV { get; }

    private AnalyticsFileCipher(string key, byte[] iv)
    {
        Key = key;
        IV = iv;
    }

    /// <summary>The material of these settings, or null with the reason (which never quotes a value).</summary>
    public static AnalyticsFileCipher? FromSettings(KorvaneSettings settings, out string? problem)
    {
        var key = settings.Get(KeySetting);
        var iv = settings.Get(IvSetting);
        problem = null;
        if (!IsHex(key, 32)) problem = "The setting " + KeySetting + " must hold 32 hexadecimal digits.";
        else if (!IsHex(iv, 32)) problem = "The setting " + IvSetting + " must hold 32 hexadecimal digits.";
        return problem is null ? new AnalyticsFileCipher(key!, Convert.FromHexString(iv!)) : null;
    }

    private static bool IsHex(string? text, int digits)
    {
        if (text is null || text.Length != digits) return false;
        foreach (var c in text) if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}

/// <summary>
/// The library's small key/value store: one enciphered JSON line of text entries, and a signature file holding the
/// digest of salt + line + salt. A missing, unreadable or altered file gives an empty store; nothing here throws on
/// bad files. Usable from any thread: loading, changes and writing hold one semaphore.
/// </summary>
public sealed class DictionaryFile
{
    private readonly string _filePath;
    private readonly string _fileSalt;
    private readonly string _fileSignaturePath;
    private readonly AnalyticsFileCipher _cipher;
    private Dictionary<string, string> _dataDict = new(StringComparer.Ordinal);
    private readonly SemaphoreSlim threadPool = new(1, 1);
    private readonly LogWriter logger = VxLogger.GetLogWriter(typeof(DictionaryFile));

    public DictionaryFile(string fileName, string? signatureFileName, string fileSalt, AnalyticsFileCipher cipher)
    {
        ArgumentNullException.ThrowIfNull(cipher);
        var folder = Application.PersistentDataPath;
        _cipher = cipher;
        _filePath = folder + "/" + fileName;
        _fileSignaturePath = folder + "/" + (string.IsNullOrEmpty(signatureFileName) ? fileName + ".signature" : signatureFileName);
        _fileSalt = string.IsNullOrEmpty(fileSalt) ? SaltOf(fileName) : fileSalt;
        Load();
    }

    public string FilePath => _filePath;
    public string SignaturePath => _fileSignaturePath;

    /// <summary>The salt of a store built without one: a digest of the file name, the same on every run.</summary>
    private static string SaltOf(string fileName) => MD5Tool.CalculateMD5Hash("zarvo-store:" + fileName);

    private void Load()
    {
        threadPool.Wait();
        try
        {
            EncryptedLocalReader? data = null, signature = null;
            string? signatureLine = null;
            var collected = new StringBuilder(_fileSalt);
            var loaded = new Dictionary<string, string>(StringComparer.Ordinal);
            bool readFailed = false;
            try
            {
                data = new EncryptedLocalReader(_filePath, _cipher.Key, _cipher.IV);
                signature = new EncryptedLocalReader(_fileSignaturePath, _cipher.Key, _cipher.IV);
                signatureLine = signature.ReadLine();
                string? line;
                while ((line = data.ReadLine()) is not null)
                {
                    loaded = ParseEntries(line);
                    collected.Append(line);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException or FormatException or JsonException)
            {
                logger.Critical("[Analytics] Error reading analytics \"" + _filePath + "\" file. First launch? [Exception: " + e.Message + "]");
                readFailed = true;
            }
            finally
            {
                data?.Close();
                signature?.Close();
            }
            collected.Append(_fileSalt);
            if (!readFailed && signatureLine is not null && MD5Tool.CalculateMD5Hash(collected.ToString()) == signatureLine)
            {
                _dataDict = loaded;
                logger.Info("[Analytics] Successfully restored analytics file \"" + _filePath + "\" .");
            }
            else
            {
                _dataDict = new Dictionary<string, string>(StringComparer.Ordinal);
                logger.Info("[Analytics] Loading file " + _filePath + " failed.");
            }
        }
        finally { threadPool.Release(); }
    }

    /// <summary>A JSON object of text values; anything else is a format error.</summary>
    private static Dictionary<string, string> ParseEntries(string line)
    {
        using var doc = JsonDocument.Parse(line);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("The store line is not a JSON object.");
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException("The store entry " + p.Name + " is not text.");
            map[p.Name] = p.Value.GetString()!;
        }
        return map;
    }

    public bool HasKey(string key) => _dataDict.ContainsKey(key);

    public void SetString(string key, string value, bool flush) => PutData(key, value, flush);
    public void SetInt(string key, int value, bool flush) => PutData(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture), flush);
    public void SetLong(string key, long value, bool flush) => PutData(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture), flush);
    public void SetFloat(string key, float value, bool flush) => PutData(key, value.ToString("R", System.Globalization.CultureInfo.InvariantCulture), flush);
    public void SetBool(string key, bool value, bool flush) => PutData(key, value ? "True" : "False", flush);

    public void PutData(string key, string text, bool flush)
    {
        threadPool.Wait();
        try
        {
            _dataDict.Remove(key);
            _dataDict.Add(key, text);
        }
        finally { threadPool.Release(); }
        if (flush) Write();
    }

    public string GetString(string key, string def) => _dataDict.TryGetValue(key, out var v) ? v : def;
    public int GetInt(string key, int def) => _dataDict.TryGetValue(key, out var v) ? int.Parse(v, System.Globalization.CultureInfo.InvariantCulture) : def;
    public long GetLong(string key, long def) => _dataDict.TryGetValue(key, out var v) ? long.Parse(v, System.Globalization.CultureInfo.InvariantCulture) : def;
    public float GetFloat(string key, float def) => _dataDict.TryGetValue(key, out var v) ? float.Parse(v, System.Globalization.CultureInfo.InvariantCulture) : def;
    public bool GetBool(string key, bool def) => _dataDict.TryGetValue(key, out var v) ? bool.Parse(v) : def;

    public void Remove(string key)
    {
        threadPool.Wait();
        try { _dataDict.Remove(key); }
        finally { threadPool.Release(); }
        Write();
    }

    /// <summary>Writes both files through temporary siblings; a failure is logged and leaves the entries in memory.</summary>
    public void Write()
    {
        threadPool.Wait();
        try
        {
            var dataTmp = _filePath + ".tmp";
            var signatureTmp = _fileSignaturePath + ".tmp";
            EncryptedLocalWriter? data = null, signature = null;
            try
            {
                data = new EncryptedLocalWriter(dataTmp, _cipher.Key, _cipher.IV);
                signature = new EncryptedLocalWriter(signatureTmp, _cipher.Key, _cipher.IV);
                var line = JsonSerializer.Serialize(_dataDict, VxJsonContext.Default.DictionaryStringString);
                data.WriteLine(line);
                signature.WriteLine(MD5Tool.CalculateMD5Hash(_fileSalt + line + _fileSalt));
                data.Close();
                signature.Close();
                File.Delete(_filePath);
                File.Delete(_fileSignaturePath);
                File.Copy(dataTmp, _filePath);
                File.Copy(signatureTmp, _fileSignaturePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
            {
                logger.Critical("[Analytics] Error writing to file \"" + _filePath + "\"");
                logger.Critical("[Analytics] " + e.Message);
            }
            finally
            {
                Close(data, dataTmp);
                Close(signature, signatureTmp);
            }
        }
        finally { threadPool.Release(); }
    }

    private void Close(EncryptedLocalWriter? writer, string tmpPath)
    {
        try
        {
            writer?.Close();
            File.Delete(tmpPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.Critical("[Analytics] Error closing StreamWriter for \"" + tmpPath + "\". [Exception: " + e.Message + "]");
        }
    }
}
