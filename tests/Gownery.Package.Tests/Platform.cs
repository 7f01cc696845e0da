// The packages are for Linux, and so is what the tests do with their files.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
