/*
 * Checks that the device identifier is 32 lowercase hex digits stored in the persistent directory,
 * stays the same between reads, and is replaced when the stored text is damaged.
 */
using Orvane.Engine.Tests.Networking;

namespace Orvane.Engine.Tests;

public sealed class SystemInfoTests
{
    [Fact]
    public void Device_id_is_kept_in_the_persistent_directory_and_a_damaged_file_is_replaced()
    {
        string first;
        using (var engine = new HeadlessEngine())
        {
            first = SystemInfo.DeviceUniqueIdentifier;
            Assert.Matches("^[0-9a-f]{32}$", first);
            Assert.Equal(first, File.ReadAllText(Path.Combine(Application.PersistentDataPath, "device_id")));
            Assert.Equal(first, SystemInfo.DeviceUniqueIdentifier);
        }

        using (var other = new HeadlessEngine())
        {
            // Nine characters that don't fit the 32-digit form, like a write cut short. The next
            // read must reject them and make a new identifier.
            File.WriteAllText(Path.Combine(Application.PersistentDataPath, "device_id"), "half-writ");
            string replaced = SystemInfo.DeviceUniqueIdentifier;
            Assert.Matches("^[0-9a-f]{32}$", replaced);
            Assert.NotEqual(first, replaced);
        }
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.OperatingSystem));
    }
}
