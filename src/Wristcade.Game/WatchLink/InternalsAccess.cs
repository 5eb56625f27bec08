using System.Runtime.CompilerServices;

// The desktop link's tests reset the watch bridge between cases.
[assembly: InternalsVisibleTo("Wristcade.Desktop.Tests")]
// So do the phone page's tests in a real browser.
[assembly: InternalsVisibleTo("Wristcade.Browser.Tests")]
