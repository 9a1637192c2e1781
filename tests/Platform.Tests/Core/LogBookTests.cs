/*
 * Checks that LogBook's counts per level go on rising after its bounded tail has dropped the
 * lines.
 */
using DispatchDesk.Platform.Core;
using Xunit;

namespace DispatchDesk.Platform.Tests.Core;

public class LogBookTests
{
    [Fact]
    public void Each_level_s_lines_are_counted_past_what_the_tail_keeps()
    {
        var book = new LogBook(echoToStandardError: false, capacity: 3);
        for (int i = 0; i < 5; i++) book.Write(LogLevel.Error, $"error {i}");
        book.Write(LogLevel.Warning, "warning");
        for (int i = 0; i < 4; i++) book.Write(LogLevel.Debug, $"debug {i}");

        Assert.Equal((5L, 1L, 4L), (book.Written(LogLevel.Error), book.Written(LogLevel.Warning), book.Written(LogLevel.Debug)));
        // Ten lines went through a tail of three and the last four were debug, so the errors and
        // the warning have been pushed out.
        Assert.DoesNotContain(book.Tail(), e => e.Level != LogLevel.Debug);
    }
}
