/// <summary>
/// The start number a player is expected to have bought by each level of the table (1-based): what the economy's
/// balance shows at levels 1 to 200 (`bench balance`: a fresh save on the default upgrade tables, seed 7, played by
/// the bot with its buying policy). The level generator sizes the levels over it and the level check plays from it;
/// the balance report says where its run no longer agrees. After a change of the tables or the levels, copy the
/// numbers the report prints here, regenerate the levels and check again. The levels and the economy answer each
/// other (larger dangers pay less, and so buy less), so the numbers can swing between two answers: then move each
/// only halfway, by upgrade rows, and repeat until the report agrees.
/// </summary>
static class ExpectedStart
{
    public static int At(int level) => ByLevel[Math.Clamp(level, 1, ByLevel.Length) - 1];

    public static readonly int[] ByLevel = [2, 2, 2, 12, 12, 12, 25, 25, 25, 25, 40, 40, 40, 40, 40, 40, 59, 59, 59, 59, 82, 82, 82, 110, 110, 110, 110, 146, 190, 190, 245, 314, 401, 511, 649, 649, 823, 1043, 1043, 1116, 1194, 1194, 1278, 1278, 1367, 1367, 1463, 1463, 1565, 1675, 1675, 1675, 1792, 1917, 2051, 2051, 2195, 2195, 2349, 2513, 2513, 2689, 2689, 2689, 2877, 2877, 2877, 2877, 3078, 3293, 3293, 3524, 3771, 3771, 3771, 4035, 4035, 4035, 4035, 4317, 4317, 4317, 4619, 4619, 4942, 4942, 5288, 5288, 5288, 5658, 5658, 5658, 6054, 6054, 6478, 6478, 6478, 6478, 6931, 6931, 7416, 7416, 7416, 7935, 7935, 7935, 7935, 8490, 8490, 8490, 8490, 8490, 8490, 8490, 8490, 8490, 9084, 9084, 9084, 9084, 9084, 9084, 9084, 9084, 9084, 9720, 9720, 9720, 9720, 9720, 9720, 9720, 9720, 9720, 9720, 9720, 9720, 9720, 10400, 10400, 10400, 10400, 10400, 10400, 10400, 10400, 10400, 11128, 11128, 11128, 11128, 11128, 11128, 11128, 11128, 11128, 11128, 11128, 11128, 11128, 11128, 11128, 11907, 11907, 11907, 11907, 11907, 11907, 11907, 11907, 11907, 11907, 11907, 11907, 11907, 11907, 11907, 11907, 11907, 11907, 12740, 12740, 12740, 12740, 12740, 12740, 12740, 12740, 12740, 12740, 12740, 12740, 12740, 12740, 12740, 12740, 12740, 12740, 13632, 13632];
}
