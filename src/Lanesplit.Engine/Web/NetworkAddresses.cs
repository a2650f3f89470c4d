using System.Net;
using System.Net.Sockets;

namespace Lanesplit.Engine.Web;

/// <summary>Which addresses belong to the open internet, and which to this machine or a private network.</summary>
public static class NetworkAddresses
{
    /// <summary>Whether <paramref name="address"/> is on the open internet: not loopback, link-local, private,
    /// shared (carrier-grade), unspecified, multicast or otherwise reserved.</summary>
    public static bool IsPublic(IPAddress address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily == AddressFamily.InterNetwork)
        {
            Span<byte> b = stackalloc byte[4];
            address.TryWriteBytes(b, out _);
            return !(b[0] == 0 || b[0] == 10 || b[0] == 127 || b[0] >= 224
                || (b[0] == 100 && (b[1] & 0xC0) == 64)
                || (b[0] == 169 && b[1] == 254)
                || (b[0] == 172 && (b[1] & 0xF0) == 16)
                || (b[0] == 192 && b[1] == 168)
                || (b[0] == 192 && b[1] == 0 && b[2] == 0)
                || (b[0] == 198 && (b[1] & 0xFE) == 18));
        }
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
        {
            if (IPAddress.IPv6Loopback.Equals(address) || IPAddress.IPv6None.Equals(address)) return false;
            if (address.IsIPv6LinkLocal || address.IsIPv6SiteLocal || address.IsIPv6Multicast || address.IsIPv6UniqueLocal) return false;
            Span<byte> b = stackalloc byte[16];
            address.TryWriteBytes(b, out _);
            // Addresses that carry an IPv4 one inside (NAT64 and the old compatible form) are judged by it.
            if (b[..12].SequenceEqual(new byte[] { 0, 0x64, 0xff, 0x9b, 0, 0, 0, 0, 0, 0, 0, 0 }) || b[..12].IndexOfAnyExcept((byte)0) < 0)
                return IsPublic(new IPAddress(b[12..]));
            return true;
        }
        return false;
    }

    /// <summary>Whether a host name or address text names this machine or a private network, as far as can be told
    /// without looking the name up (names are looked up when connecting).</summary>
    public static bool IsPrivateHost(string host)
    {
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
            || host.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(host.Trim('[', ']'), out var literal) && !IsPublic(literal);
    }
}
