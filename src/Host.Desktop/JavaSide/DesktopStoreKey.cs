using System.Security.Cryptography;
using System.Text;

namespace Host.Desktop.JavaSide;

/// <summary>
/// The desktop stand-in store's signing key: receipts are signed with its private half, and the game server checks
/// them with the public half from its settings. One key per machine, so every profile and the local server agree.
/// </summary>
public sealed class DesktopStoreKey
{
    private readonly ECDsa _key;

    private DesktopStoreKey(ECDsa key) => _key = key;

    /// <summary>The key file of the game's data folder: a profile's folder shares its parent's, so every profile signs alike.</summary>
    public static string DefaultPath(string persistentDataPath)
    {
        string root = persistentDataPath.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        string? parent = Path.GetDirectoryName(root);
        if (parent != null && Path.GetFileName(parent) == "profiles")
        {
            root = Path.GetDirectoryName(parent) ?? root;
        }
        return Path.Combine(root, "store", "signing-key.pem");
    }

    /// <summary>Reads the key at the path, or makes one and keeps it there (readable by this user only).</summary>
    public static DesktopStoreKey LoadOrCreate(string path)
    {
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        if (File.Exists(path))
        {
            key.ImportFromPem(File.ReadAllText(path));
            return new DesktopStoreKey(key);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + ".tmp";
        File.WriteAllText(temp, key.ExportPkcs8PrivateKeyPem());
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        try
        {
            File.Move(temp, path, overwrite: false);
        }
        catch (IOException)
        {
            // Another instance made the key first: use that one.
            File.Delete(temp);
            key.ImportFromPem(File.ReadAllText(path));
        }
        return new DesktopStoreKey(key);
    }

    /// <summary>The public half, as the game server's setting takes it.</summary>
    public string PublicPem => _key.ExportSubjectPublicKeyInfoPem();

    public string Sign(string data) => Convert.ToBase64String(_key.SignData(Encoding.UTF8.GetBytes(data), HashAlgorithmName.SHA256));
}
