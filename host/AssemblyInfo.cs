using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Vorn.Host.Tests")]
[assembly: InternalsVisibleTo("Vorn.App")]
[assembly: InternalsVisibleTo("Vorn.Bench")]
