namespace Phalanx.Desktop.Tests;

public class FrameLogTests
{
    [Fact]
    public void Every_frame_is_a_line_of_time_and_object_count_in_a_folder_made_for_it()
    {
        var folder = Path.Combine(Path.GetTempPath(), "phalanx-framelog-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "sub", "frames.csv");
        try
        {
            var log = new FrameLog();
            log.Add(16.6667, 74);
            log.Add(226.1, 1349);

            log.Write(path);

            Assert.Equal(["frame,ms,objects", "1,16.667,74", "2,226.100,1349"], File.ReadAllLines(path));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
