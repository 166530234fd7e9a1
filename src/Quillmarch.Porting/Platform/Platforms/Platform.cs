/*
 * Gives each platform its own bit, so masks combine: Steam | Epic is 6.
 */
namespace Vantorel.Platforms;

[Flags]
public enum Platform
{
    None = 0,
    Standalone = 1,
    Steam = 2,
    Epic = 4,
    Gog = 8,
    Switch = 16,
    Ps4 = 32,
    Ps5 = 64,
    XboxOne = 128,
    XboxScarlett = 256,
    iOS = 512,
    Android = 1024,
    All = -1,
}
