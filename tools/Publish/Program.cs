/*
 * Turns the command line into one PublishOptions, hands it to ReleasePublisher.Publish and prints
 * the change report that comes back. Options are read from left to right, and the checks on
 * required directories and the application version wait until the loop has ended. --help and
 * --new-key act as soon as the loop reaches them and end the run with 0, so nothing after them is
 * looked at. The exception types in the catch filter become a message on standard error and exit
 * code 2.
 */
using System.Globalization;
using Orvane.Tools.Publish;

const string usage = """
    Usage: dotnet run --project tools/Publish -- --content DIR --out DIR [options]

      --content DIR        content to publish: js/..., fui/..., data/..., HotFix.dll
      --file NAME=PATH     publish PATH as NAME as well (repeatable), e.g. HotFix.dll=src/HotFix/bin/Release/net10.0/HotFix.dll
      --out DIR            the server root (version.json, releases/N/, files/)
      --res-version N      resource version (default: the one in force plus 1)
      --app-version V      application version of the release (default 0.1.0)
      --platform NAME      platform of the release (default Desktop)
      --forced             clients below --app-version must install a new application
      --res-url URL        base URL of the files (default: where clients got version.json)
      --state N            server state (default 0)
      --sign-key FILE      sign the manifest with this ECDSA private key (PEM)
      --new-key FILE       write a new signing key to FILE and its public key to FILE.pub, then stop
    """;

string? content = null, output = null, signKey = null, appVersion = "0.1.0", platform = "Desktop", resUrl = "";
int? resVersion = null;
int state = 0;
bool forced = false;
// Release name to source path. Names differing only in case stay separate, and a repeated name
// keeps the last path given.
var extras = new Dictionary<string, string>(StringComparer.Ordinal);
try
{
    for (var i = 0; i < args.Length; i++)
    {
        // Taking a value also advances i, so the loop's own i++ lands on the next option: for
        // "--out dir --forced", i goes from 0 to 1 here and then to 2. When no value follows, i
        // has not moved yet and the message still names the option.
        string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"Option {args[i]} needs a value.");
        int Number(string option, string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0
            ? n
            : throw new ArgumentException($"Option {option} needs a whole number from 0, got '{text}'.");
        switch (args[i])
        {
            case "--content": content = Value(); break;
            case "--out": output = Value(); break;
            case "--res-version": resVersion = Number("--res-version", Value()); break;
            case "--app-version": appVersion = Value(); break;
            case "--platform": platform = Value(); break;
            case "--res-url": resUrl = Value(); break;
            case "--state": state = Number("--state", Value()); break;
            case "--forced": forced = true; break;
            case "--sign-key": signKey = Value(); break;
            case "--new-key":
                var keyFile = Value();
                var (privatePem, publicPem) = Orlux.ReleaseSignature.NewKey();
                File.WriteAllText(keyFile, privatePem);
                // SetUnixFileMode is not supported on Windows; elsewhere this leaves the private
                // key readable and writable by its owner only.
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(keyFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                }
                File.WriteAllText(keyFile + ".pub", publicPem);
                Console.WriteLine($"signing key {Path.GetFullPath(keyFile)}; give clients {Path.GetFullPath(keyFile)}.pub (settings key {Orlux.UpdateSettings.PUBLIC_KEY_SETTING} or the packaged resource \"{Orlux.UpdateSettings.PUBLIC_KEY_RESOURCE}\")");
                return 0;
            case "--file":
                var pair = Value();
                // Splits at the first '=', so the path may contain more of them: "a=b=c" gives
                // name "a" and path "b=c". A result of -1 (no '=') and 0 (empty name) are both
                // refused.
                var eq = pair.IndexOf('=');
                if (eq <= 0)
                {
                    throw new ArgumentException($"Option --file needs NAME=PATH, got '{pair}'.");
                }
                extras[pair[..eq]] = pair[(eq + 1)..];
                break;
            case "--help" or "-h":
                Console.WriteLine(usage);
                return 0;
            default:
                throw new ArgumentException($"Unknown option {args[i]}.");
        }
    }
    if (content is null || output is null)
    {
        throw new ArgumentException("Options --content and --out are required.");
    }
    if (!Orvane.Engine.Application.IsValidVersion(appVersion))
    {
        throw new ArgumentException($"Option --app-version needs major.minor[.build[.revision]], got '{appVersion}'.");
    }
    // ResVersion stays null without --res-version, which leaves the choice of number to Publish.
    // The key file is read while the options are being built, so an unreadable one stops the run
    // before anything is written under the output directory.
    var changes = ReleasePublisher.Publish(new PublishOptions
    {
        ContentDirectory = content,
        OutputDirectory = output,
        ExtraFiles = extras,
        ResVersion = resVersion,
        AppVersion = appVersion!,
        Platform = platform!,
        IsForcedUpdate = forced,
        ResURL = resUrl!,
        ServState = state,
        SigningKeyPem = signKey is null ? null : File.ReadAllText(signKey),
    });
    Console.Write(changes.ToReport());
    Console.WriteLine($"published release {changes.ResVersion} to {Path.GetFullPath(output)}");
    return 0;
}
catch (Exception e) when (e is ArgumentException or IOException or InvalidOperationException or InvalidDataException or UnauthorizedAccessException
                               or System.Security.Cryptography.CryptographicException)
{
    Console.Error.WriteLine($"Publish: {e.Message}");
    Console.Error.WriteLine("Run with --help for the options.");
    return 2;
}
