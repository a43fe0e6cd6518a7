namespace Tidehop.Sdk.Ads;

/// <summary>
/// What the app tells the network about one ad load: the devices that must get test ads, targeting keywords and
/// whether the request is to be treated as directed at children. Made by <see cref="Builder"/>; read-only.
/// </summary>
public sealed class AdRequest
{
    /// <summary>The test-device token that stands for any simulator or emulator.</summary>
    public const string TestDeviceSimulator = "SIMULATOR";

    private AdRequest(IReadOnlyList<string> testDevices, IReadOnlyList<string> keywords, bool? childDirected)
    {
        TestDevices = testDevices;
        Keywords = keywords;
        TagForChildDirectedTreatment = childDirected;
    }

    /// <summary>Test devices in the order they were added.</summary>
    public IReadOnlyList<string> TestDevices { get; }

    /// <summary>Keywords in the order they were added.</summary>
    public IReadOnlyList<string> Keywords { get; }

    /// <summary>The child-directed tag, or null when the app did not set it.</summary>
    public bool? TagForChildDirectedTreatment { get; }

    public override string ToString() =>
        $"AdRequest {{ TestDevices = [{string.Join(", ", TestDevices)}], Keywords = [{string.Join(", ", Keywords)}], ChildDirected = {TagForChildDirectedTreatment?.ToString() ?? "unset"} }}";

    /// <summary>Collects a request's contents; every call returns the builder so calls can be chained.</summary>
    public sealed class Builder
    {
        private readonly List<string> testDevices = new();
        private readonly List<string> keywords = new();
        private bool? childDirected;

        public Builder AddTestDevice(string deviceId)
        {
            if (!string.IsNullOrWhiteSpace(deviceId)) testDevices.Add(deviceId.Trim());
            return this;
        }

        public Builder AddKeyword(string keyword)
        {
            if (!string.IsNullOrWhiteSpace(keyword)) keywords.Add(keyword.Trim());
            return this;
        }

        public Builder TagForChildDirectedTreatment(bool childDirected)
        {
            this.childDirected = childDirected;
            return this;
        }

        /// <summary>A request with what was added so far; the builder can go on being used.</summary>
        public AdRequest Build() => new(testDevices.ToArray(), keywords.ToArray(), childDirected);
    }
}
