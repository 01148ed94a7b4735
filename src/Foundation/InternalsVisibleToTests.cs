// The tests drive a few internal seams (a tap at a given point, the blocking-read limit) directly.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Foundation.Tests")]
