namespace EndlessDrive.Engine;

/// <summary>The protected credential storage this platform offers, if any.</summary>
public static class SecretProtectors
{
    public static ISecretProtector? ForThisPlatform() => null;
}
