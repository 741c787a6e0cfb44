using Frostline.Engine;
using System.Security.Cryptography;
using Frostline.Engine.Storage;
using Frostline.Game.Core;

namespace Frostline.Game.Persistence;

/// <summary>
/// The cipher of the secure store: AES-256-CBC with PKCS#7 under one key and vector made once
/// per installation and kept in the preference store. One vector for every file means the same
/// text always enciphers to the same bytes on one installation.
/// </summary>
public sealed class Encryptor
{
    public const string KEY = CipherEntryNames.Key;
    public const string IV = CipherEntryNames.Vector;

    public const int KeyBytes = 32;
    public const int VectorBytes = 16;

    private static readonly Logger logger = Logger.Create();
    private static readonly ContextLocal<Encryptor?> defaultEncryptor = new(() => null);

    public readonly Aes aes;

    /// <summary>Whether the key and vector are kept in the preference store; files written under a key that is not could never be read again.</summary>
    public bool IsStored { get; } = true;

    /// <summary>Whether this process made the key: the first start, or the stored entries were lost.</summary>
    public bool IsNew { get; }

    /// <summary>When this process made the key (universal time); unset when it was read from the store.</summary>
    public DateTime MadeAt { get; }

    /// <summary>The cipher of this process, set up from the default preference store at first use.</summary>
    public static Encryptor Default => defaultEncryptor.Value ??= new Encryptor(PreferenceStore.Default);

    /// <summary>Forgets the cipher, so the next use reads the (possibly moved) preference store again.</summary>
    public static void ResetDefault() => defaultEncryptor.Value = null;

    public Encryptor(PreferenceStore preferences)
    {
        aes = Aes.Create();
        aes.KeySize = KeyBytes * 8;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        if (TryLoad(preferences, out var key, out var iv))
        {
            aes.Key = key;
            aes.IV = iv;
        }
        else
        {
            aes.Key = RandomNumberGenerator.GetBytes(KeyBytes);
            aes.IV = RandomNumberGenerator.GetBytes(VectorBytes);
            IsNew = true;
            MadeAt = DateTime.UtcNow;
            try
            {
                preferences.SetString(KEY, Convert.ToBase64String(aes.Key));
                preferences.SetString(IV, Convert.ToBase64String(aes.IV));
            }
            catch (Exception e) when (FileManager.IsStorageFailure(e))
            {
                // The game goes on; the store refuses to write files no later start could read.
                IsStored = false;
                logger.Error("Can't store the cipher entries in", preferences.FilePath, e.Message);
            }
        }
    }

    public byte[] Encrypt(string text) =>
        aes.EncryptCbc(RecordJson.Utf8.GetBytes(text), aes.IV, PaddingMode.PKCS7);

    /// <summary>Throws on a wrong key, broken padding or bytes that are not UTF-8.</summary>
    public string Decrypt(byte[] bytes) =>
        RecordJson.DecodeText(aes.DecryptCbc(bytes, aes.IV, PaddingMode.PKCS7));

    // Entries that are missing, not Base64 or of the wrong length would make every start fail;
    // a new pair is made instead (files enciphered with the lost key could not be read anyway).
    private static bool TryLoad(PreferenceStore preferences, out byte[] key, out byte[] iv)
    {
        key = iv = Array.Empty<byte>();
        if (!preferences.HasKey(KEY) || !preferences.HasKey(IV)) return false;
        key = new byte[KeyBytes];
        iv = new byte[VectorBytes];
        if (Convert.TryFromBase64String(preferences.GetString(KEY), key, out var keyLength) && keyLength == KeyBytes
            && Convert.TryFromBase64String(preferences.GetString(IV), iv, out var ivLength) && ivLength == VectorBytes)
            return true;
        logger.Error("Stored cipher entries are damaged, making a new key");
        return false;
    }
}
