using System.Security.Cryptography;

namespace EndlessDrive.Server.Cloud;

/// <summary>
/// Keys for POST: 20 characters, the time in milliseconds first, then random characters; keys made
/// later sort after earlier ones (within one millisecond the random part counts up).
/// </summary>
internal sealed class PushIds(TimeProvider clock)
{
    private const string Alphabet = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";
    private readonly object gate = new();
    private readonly int[] last = new int[12];
    private long lastTime = -1;

    public string Next()
    {
        lock (gate)
        {
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            if (now == lastTime) Increment();
            else
            {
                for (var i = 0; i < last.Length; i++) last[i] = RandomNumberGenerator.GetInt32(64);
                lastTime = now;
            }
            Span<char> id = stackalloc char[20];
            var t = now;
            for (var i = 7; i >= 0; i--)
            {
                id[i] = Alphabet[(int)(t % 64)];
                t /= 64;
            }
            for (var i = 0; i < 12; i++) id[8 + i] = Alphabet[last[i]];
            return new string(id);
        }
    }

    private void Increment()
    {
        for (var i = last.Length - 1; i >= 0; i--)
        {
            if (last[i] < 63)
            {
                last[i]++;
                return;
            }
            last[i] = 0;
        }
    }
}
