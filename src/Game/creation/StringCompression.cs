using System.IO.Compression;
using System.Text;

/// <summary>
/// Gzip plus standard Base64 for the texts kept in the stored settings. Unzipping reads through a counting wrapper
/// with a cap, since a few KiB of gzip can claim gigabytes; a cut-short stream is not noticed here (gzip returns
/// what it has), so the JSON or PNG reader after it must refuse what is incomplete.
/// </summary>
public static class StringCompression
{
    /// <summary>
    /// The most a slot may expand to: a brushed planet is about 1.6 MB of JSON, a hard-edged or noisy imported
    /// one up to about 16 MB.
    /// </summary>
    public const int MaximumUnzippedBytes = 32 * 1024 * 1024;

    public static string Zip(string text) => Zip(Encoding.UTF8.GetBytes(text));

    public static string Zip(byte[] bytes)
    {
        using var destination = new MemoryStream();
        using (var gzip = new GZipStream(destination, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(bytes);
        return Convert.ToBase64String(destination.GetBuffer(), 0, (int)destination.Length);
    }

    /// <summary>Base64-decode, gunzip (at most <paramref name="maximumBytes"/>), UTF-8-decode; a failure throws.</summary>
    public static void Unzip(string compressedString, out string outputData, int maximumBytes = MaximumUnzippedBytes)
    {
        Unzip(compressedString, out byte[] bytes, maximumBytes);
        outputData = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
    }

    /// <summary>Base64-decode and gunzip (at most <paramref name="maximumBytes"/>); a failure throws.</summary>
    public static void Unzip(string compressedString, out byte[] outputBytes, int maximumBytes = MaximumUnzippedBytes)
    {
        byte[] compressed = Convert.FromBase64String(compressedString);
        using var source = new MemoryStream(compressed, writable: false);
        using var gzip = new GZipStream(source, CompressionMode.Decompress);
        using var destination = new MemoryStream();
        var buffer = new byte[81920];
        long total = 0;
        int read;
        while ((read = gzip.Read(buffer, 0, buffer.Length)) > 0)
        {
            total += read;
            if (total > maximumBytes)
                throw new InvalidDataException($"the data expands beyond {maximumBytes / (1024 * 1024)} MiB");
            destination.Write(buffer, 0, read);
        }
        outputBytes = destination.ToArray();
    }
}
