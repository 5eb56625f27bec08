using System.Runtime.CompilerServices;

// The desktop link's tests reset the watch bridge between cases.
[assembly: InternalsVisibleTo("Wristcade.Desktop.Tests")]
