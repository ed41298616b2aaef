/*
 * Encrypts and decrypts exchange text by running the openssl program as a child process, which
 * must be found on the path. The public methods convert between text and bytes, and all of them go
 * through Run.
 */
using System.Diagnostics;
using System.Text;

namespace Veloria.Tests.Presets;

/// <summary>The openssl command line, as an independent maker and reader of exchange files.</summary>
internal static class Openssl
{
    public static string Hex(string keyText) => Convert.ToHexString(Veloria.Presets.ExchangeCipher.KeyOf(keyText));

    public static string Encrypt(string payload, string keyText) => EncryptBytes(Encoding.UTF8.GetBytes(payload), keyText);

    public static string EncryptBytes(byte[] payload, string keyText) => Encoding.UTF8.GetString(Run(payload, keyText, decrypt: false));

    public static string Decrypt(string exchangeText, string keyText) => Encoding.UTF8.GetString(Run(Encoding.UTF8.GetBytes(exchangeText), keyText, decrypt: true));

    static byte[] Run(byte[] input, string keyText, bool decrypt)
    {
        var info = new ProcessStartInfo("openssl")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var hex = Hex(keyText);
        // The bytes of KeyOf serve as both key and IV, so both sides must derive them alike. -A
        // keeps the Base64 on a single line.
        foreach (var a in (string[])["enc", "-aes-128-cbc", "-K", hex, "-iv", hex, "-base64", "-A"]) info.ArgumentList.Add(a);
        if (decrypt) info.ArgumentList.Add("-d");
        using var process = Process.Start(info)!;
        // Both outputs are read while the input is still being written; otherwise a full pipe
        // could leave the two processes waiting for each other.
        var errorsTask = process.StandardError.ReadToEndAsync();
        var output = new MemoryStream();
        var outputTask = process.StandardOutput.BaseStream.CopyToAsync(output);
        process.StandardInput.BaseStream.Write(input);
        // Closing the input tells openssl that the data is complete; without it the program would
        // wait for more and the reads would not end.
        process.StandardInput.Close();
        outputTask.Wait();
        var errors = errorsTask.Result;
        process.WaitForExit();
        // A wrong key or broken input shows up as an exit code other than 0, and the error text
        // goes into the exception.
        if (process.ExitCode != 0) throw new InvalidOperationException("openssl failed: " + errors);
        return output.ToArray();
    }
}
