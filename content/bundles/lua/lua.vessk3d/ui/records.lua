-- Copies decoded reply tables into the shell's records field by field; fields the record lacks, or whose value
-- does not fit, are skipped.
local records = {}

function records.fill(record, values)
    if type(values) ~= "table" then return record end
    for name, value in pairs(values) do
        if type(value) ~= "table" then
            pcall(function() record[name] = value end)
        end
    end
    return record
end

return records
