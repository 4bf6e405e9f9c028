using System.Runtime.Versioning;
using System.Security.Cryptography;

namespace EndlessDrive.Desktop.Services;

/// <summary>The protected credential storage this platform offers the game, if any.</summary>
internal static class CredentialProtection
{
    public static ISecretProtector? ForThisPlatform() => OperatingSystem.IsWindows() ? new WindowsDataProtection() : null;
}

/// <summary>
/// Seals the credential file with the Windows data protection API for the current user: another
/// user of the machine, or the file copied to another machine, cannot open it.
/// </summary>
[SupportedOSPlatform("windows")]
internal sealed class WindowsDataProtection : ISecretProtector
{
    // Ties the sealed bytes to this use, so that another program's sealed data is not taken for ours.
    private static readonly byte[] Purpose = "EndlessDrive credentials"u8.ToArray();

    public string Name => "the Windows data protection API (current user)";

    public byte[] Protect(byte[] plain) => ProtectedData.Protect(plain, Purpose, DataProtectionScope.CurrentUser);

    public byte[] Unprotect(byte[] stored) => ProtectedData.Unprotect(stored, Purpose, DataProtectionScope.CurrentUser);
}
