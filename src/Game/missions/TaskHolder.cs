/// <summary>One chapter's missions, indexed by mission number.</summary>
public class TaskHolder
{
    public Task[] career = [];
}
