/*
 * Gives FontLibrary.ChainFor a temporary program folder, first without fonts and then with one in
 * its "fonts" subfolder, and checks that this face leads the chain ahead of the system's paths,
 * without duplicates.
 */
using Widgets;

namespace Widgets.Tests;

public sealed class FontLibraryTests
{
    [Fact]
    public void Faces_shipped_beside_the_program_come_before_the_systems_copies()
    {
        var program = Directory.CreateTempSubdirectory("fonts-");
        try
        {
            Assert.All(FontLibrary.ChainFor(program.FullName), path => Assert.StartsWith("/usr/share/fonts/", path));

            Directory.CreateDirectory(Path.Combine(program.FullName, "fonts"));
            // One byte is enough, since the chain is built without needing a readable font.
            File.WriteAllBytes(Path.Combine(program.FullName, "fonts", "wqy-microhei.ttc"), [0]);
            var chain = FontLibrary.ChainFor(program.FullName);
            Assert.Equal(Path.Combine(program.FullName, "fonts", "wqy-microhei.ttc") + "#0", chain[0]);
            Assert.StartsWith("/usr/share/fonts/", chain[1]);
            Assert.Equal(chain.Length, chain.Distinct().Count());
        }
        finally
        {
            program.Delete(true);
        }
    }
}
